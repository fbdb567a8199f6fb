namespace Timberhex.Game.Tuning;

/// <summary>
/// One lasting upgrade as the designer tunes it: the save key of its level, its texts, what it changes, and its
/// value and price by level (level 1 is the upgrade not bought yet; its price is that of the first purchase).
/// </summary>
public sealed record UpgradeTuning(
    string Key, string Name, string Description, string Icon, UpgradeEffect Effect,
    IReadOnlyList<CurvePoint> Values, IReadOnlyList<CurvePoint> Prices)
{
    /// <summary>The last level a purchase reaches: past the last point of either curve nothing grows.</summary>
    public int MaxLevel => Math.Max(Values[^1].Level, Prices[^1].Level);
}
