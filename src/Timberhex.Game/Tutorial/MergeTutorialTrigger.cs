using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Tutorial;

/// <summary>
/// On one chosen level, tells the tutorial when a merge has become possible (two lumberjacks or more) and
/// when the money first covers a second lumberjack. It says so again at every qualifying event.
/// </summary>
internal sealed class MergeTutorialTrigger : Component
{
    public const string CanMergeLumberjacks = "CanMergeLumberjacks";
    public const string CanAffordSecondLumberjack = "CanAffordSecondLumberjack";

    // Authored configuration.
    internal SharedInt _totalMoney = new("totalMoney");
    internal SharedInt _hireCost = new("hireCost");
    internal SharedInt _currentLevelIndex = new("currentLevelIndex");
    internal int _levelIndexToRun;

    // Runtime state.
    private readonly Action<GameEvent> _onMessage;

    public MergeTutorialTrigger() => _onMessage = OnMessage;

    public int LevelIndexToRun => _levelIndexToRun;

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    public void OnMessage(GameEvent message)
    {
        if (_currentLevelIndex.Value != _levelIndexToRun) return;
        switch (message.Name)
        {
            case GameEvents.LumberjackCreated:
            case GameEvents.LumberjackMoved:
            case GameEvents.PlayLevel:
                if (UnitCount() > 1) Scene.Events.Send(CanMergeLumberjacks, SceneObject);
                break;
            case GameEvents.CurrencyEarnedEnd:
                if (_totalMoney.Value >= _hireCost.Value && UnitCount() == 1) Scene.Events.Send(CanAffordSecondLumberjack, SceneObject);
                break;
        }
    }

    private static int UnitCount() => IGameContext.Instance?.Units.Count ?? 0;
}
