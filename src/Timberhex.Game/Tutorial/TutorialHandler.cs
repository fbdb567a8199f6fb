using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Tutorial;

/// <summary>
/// Runs the per-level tutorials. At each level start it ends, in bulk, the steps that lie behind (so their
/// hints are off whatever was left on), picks the tutorial of the level and goes on at the saved step. A step
/// starts at once or on its start event, and ends on its end event or on "TutorialStepCompleted"; the step
/// index is stored at every advance and at every full save, so a tutorial survives a restart.
/// </summary>
internal sealed class TutorialHandler : Component
{
    // Authored configuration.
    internal SharedBool _tutorialEnabled = new("tutorialEnabled");
    /// <summary>Null: the handler has no tutorials at all and ignores level starts.</summary>
    internal List<LevelTutorial>? _levelTutorials = new();
    internal SharedInt _currentLevelIndex = new("currentLevelIndex");

    // Runtime state.
    private LevelTutorial? _currentLevelTutorial;
    private int _currentTutorialStepIndex;
    private readonly Action<GameEvent> _onMessage;
    private readonly Action _saveCurrentTutorialStepIndex;
    private bool _saveRegistered;
    // From the end of a level (complete or failed) to the next level start: the end panel is up and no hint
    // belongs over it, so no step starts or runs.
    private bool _levelOver;

    public TutorialHandler()
    {
        _onMessage = OnMessage;
        _saveCurrentTutorialStepIndex = SaveCurrentTutorialStepIndex;
    }

    public LevelTutorial? CurrentLevelTutorial => _currentLevelTutorial;
    public int CurrentTutorialStepIndex => _currentTutorialStepIndex;
    public IReadOnlyList<LevelTutorial>? LevelTutorials => _levelTutorials;

    /// <summary>The step the running tutorial is at, or null when none runs.</summary>
    public TutorialStep? CurrentStep =>
        _currentLevelTutorial is { } tutorial && _currentTutorialStepIndex < tutorial.tutorialSteps.Count
            ? tutorial.tutorialSteps[_currentTutorialStepIndex]
            : null;

    // ----- life cycle -----

    protected override void OnCreated()
    {
        // A damaged save starts the tutorial from its beginning rather than index outside the steps.
        _currentTutorialStepIndex = SaveFormat.TutorialStepIndex.Load(Scene.SaveStore, Scene.Log);
        _currentLevelTutorial = null;
    }

    protected override void OnFirstActive()
    {
        var manager = IGameContext.Instance;
        if (manager is null) return;
        manager.onStateSave.Add(_saveCurrentTutorialStepIndex);
        _saveRegistered = true;
    }

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled()
    {
        Scene.Events.Unsubscribe(_onMessage);
        if (!_saveRegistered) return;
        // Not added again when enabled once more.
        IGameContext.Instance?.onStateSave.Remove(_saveCurrentTutorialStepIndex);
        _saveRegistered = false;
    }

    // ----- events -----

    public void OnMessage(GameEvent message)
    {
        var name = message.Name;
        if (string.IsNullOrEmpty(name)) return;

        if (name is GameEvents.LevelComplete or GameEvents.LevelFailed)
        {
            _levelOver = true;
            // Its hint goes with the level; the step stays where it was, as a level start would leave it.
            if (CurrentStep is { stepInProgress: true } running) EndStep(running);
            return;
        }
        if (name == GameEvents.LoadingComplete) _levelOver = false;
        if (_levelOver) return;

        if (name == GameEvents.LoadingComplete)
        {
            if (_levelTutorials is null) return;
            EndPreviousLevelSteps();
            var found = FindLevelTutorial(_currentLevelIndex.Value);
            if (found is not null)
            {
                if (_currentTutorialStepIndex >= found.tutorialSteps.Count) _currentTutorialStepIndex = 0;
                _currentLevelTutorial = found;
                var first = found.tutorialSteps[_currentTutorialStepIndex];
                if (!string.IsNullOrEmpty(first.gameEventToTriggerStart)) return;
                StartStep(first);
            }
        }

        if (_currentLevelTutorial is not null)
        {
            var step = _currentLevelTutorial.tutorialSteps[_currentTutorialStepIndex];
            if (!step.stepInProgress && string.Equals(name, step.gameEventToTriggerStart, StringComparison.Ordinal))
            {
                _tutorialEnabled.Value = true;
                StartStep(step);
            }
        }

        if (name == GameEvents.TutorialStepCompleted) NextStep();

        // The step current after an explicit completion is checked too, so it can end on the same event.
        if (_currentLevelTutorial is not null)
        {
            var step = _currentLevelTutorial.tutorialSteps[_currentTutorialStepIndex];
            if (string.Equals(name, step.gameEventToTriggerEnd, StringComparison.Ordinal)) NextStep();
        }
    }

    // ----- steps -----

    /// <summary>Ends the current step and moves to the next one; the last one ends the tutorial.</summary>
    public void NextStep()
    {
        var tutorial = _currentLevelTutorial;
        if (tutorial is null) return;
        EndStep(tutorial.tutorialSteps[_currentTutorialStepIndex]);
        _currentTutorialStepIndex++;
        SaveCurrentTutorialStepIndex();
        if (_currentTutorialStepIndex >= tutorial.tutorialSteps.Count)
        {
            // In memory only: the store keeps the step count until the next full save writes 0.
            _currentLevelTutorial = null;
            _currentTutorialStepIndex = 0;
            _tutorialEnabled.Value = false;
            return;
        }
        var next = tutorial.tutorialSteps[_currentTutorialStepIndex];
        if (string.IsNullOrEmpty(next.gameEventToTriggerStart)) StartStep(next);
    }

    /// <summary>
    /// Ends every step of the tutorials of earlier levels, and the steps of this level's tutorial before the
    /// saved position, so whatever they showed is off again.
    /// </summary>
    public void EndPreviousLevelSteps()
    {
        if (_levelTutorials is null) return;
        var level = _currentLevelIndex.Value;
        foreach (var tutorial in _levelTutorials)
        {
            if (tutorial.levelIndex >= level) continue;
            foreach (var step in tutorial.tutorialSteps) EndStep(step);
        }
        var current = FindLevelTutorial(level);
        if (current is null) return;
        var steps = current.tutorialSteps;
        for (var i = 0; i < _currentTutorialStepIndex && i < steps.Count; i++) EndStep(steps[i]);
    }

    public void SaveCurrentTutorialStepIndex() => SaveFormat.TutorialStepIndex.Save(Scene.SaveStore, _currentTutorialStepIndex);

    private LevelTutorial? FindLevelTutorial(int levelIndex)
    {
        if (_levelTutorials is null) return null;
        foreach (var tutorial in _levelTutorials)
            if (tutorial.levelIndex == levelIndex) return tutorial;
        return null;
    }

    protected override void OnUpdate() => EndStaleStep();

    /// <summary>A running step whose message no longer holds ends, as its end event would end it.</summary>
    private void EndStaleStep()
    {
        if (_levelOver || CurrentStep is not { stepInProgress: true } step || step.stillHolds is not { } holds) return;
        if (!holds()) NextStep();
    }

    // The flags are set before the lists run, so a list that itself sends an event sees the step as it now is.
    // A step whose message is already untrue as it is reached ends before anything of it is seen.
    private void StartStep(TutorialStep step)
    {
        if (step.startsWhen is { } ready && !ready()) return;
        step.stepInProgress = true;
        step.onStepStart?.Invoke();
        if (step.stepInProgress && step.stillHolds is { } holds && !holds() && ReferenceEquals(CurrentStep, step)) NextStep();
    }

    private static void EndStep(TutorialStep step)
    {
        step.isStepComplete = true;
        step.stepInProgress = false;
        step.onStepEnd?.Invoke();
    }
}
