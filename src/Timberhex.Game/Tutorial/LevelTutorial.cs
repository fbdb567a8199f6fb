namespace Timberhex.Game.Tutorial;

/// <summary>The tutorial of one level: its steps, run in order while that level is played.</summary>
internal sealed class LevelTutorial
{
    /// <summary>The level index at which this tutorial runs.</summary>
    public int levelIndex;
    /// <summary>The steps in the order they run; never empty.</summary>
    public List<TutorialStep> tutorialSteps = new();
}
