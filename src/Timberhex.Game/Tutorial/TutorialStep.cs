using Timberhex.Platform.Values;

namespace Timberhex.Game.Tutorial;

/// <summary>
/// One step of a level's tutorial. What it shows is in its two action lists; when it starts and ends is
/// given by the names of game events (empty: at once when reached / only on "TutorialStepCompleted").
/// </summary>
internal sealed class TutorialStep
{
    public ActionList onStepStart = new();
    /// <summary>Also run again for every earlier step at each level start, so it must only hide and switch off.</summary>
    public ActionList onStepEnd = new();
    public string gameEventToTriggerStart = "";
    public string gameEventToTriggerEnd = "";
    /// <summary>
    /// While the step runs, what it tells the player must stay true; once this answers false the step ends as if
    /// its end event had come (null: it runs until that event). Asked every frame, and as the step starts.
    /// </summary>
    public Func<bool>? stillHolds;
    /// <summary>
    /// A start event starts the step only while this answers true; otherwise the step waits for its next start
    /// event, as what it teaches is still to come (null: every start event starts it).
    /// </summary>
    public Func<bool>? startsWhen;
    /// <summary>Set whenever the step is ended.</summary>
    public bool isStepComplete;
    public bool stepInProgress;
}
