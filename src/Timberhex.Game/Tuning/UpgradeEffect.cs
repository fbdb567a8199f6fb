namespace Timberhex.Game.Tuning;

/// <summary>What a lasting upgrade's value changes in play.</summary>
public enum UpgradeEffect
{
    /// <summary>The coins a sold log brings.</summary>
    LogValue,
    /// <summary>Extra damage of every swing, in percent of the class's own.</summary>
    ChopStrength,
    /// <summary>The class a hired lumberjack arrives in (0 is the first class).</summary>
    RecruitClass,
}
