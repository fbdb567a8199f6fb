using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Flow;

/// <summary>
/// Keeps a <see cref="LevelRecord"/> of every level completed since start, in order, for the run report and the
/// balancing tool. A level is timed from the end of its loading (a retry keeps the first start) to the moment the
/// game manager counts it complete; coins earned are the rises of the money.
/// </summary>
public sealed class LevelRecorder : Component
{
    // Authored configuration.
    internal SharedInt? _totalMoney;

    // Runtime state.
    private readonly List<LevelRecord> _levels = new();
    private readonly Action<GameEvent> _onMessage;
    private readonly Action<int> _onMoney;
    private int _levelIndex = -1;
    private double _start;
    private int _hires;
    private int _merges;
    private int _sold;
    private int _coins;
    private int _lastMoney;
    private int _topClass;
    private int _counted;
    private int _moneyAtStart;
    private int _upgradesOwned;
    private double _playSeconds;
    private double _hireOpenSeconds;
    private UpgradeView? _hire;

    public LevelRecorder()
    {
        _onMessage = OnMessage;
        _onMoney = OnMoney;
    }

    public IReadOnlyList<LevelRecord> Levels => _levels;
    /// <summary>The highest class level that stood on the board since start; −1 before any lumberjack.</summary>
    public int RunTopClass { get; private set; } = -1;

    protected override void OnEnabled()
    {
        Scene.Events.Subscribe(_onMessage);
        if (_totalMoney is null) return;
        _lastMoney = _totalMoney.Value;
        _totalMoney.Changed += _onMoney;
    }

    protected override void OnDisabled()
    {
        Scene.Events.Unsubscribe(_onMessage);
        if (_totalMoney is not null) _totalMoney.Changed -= _onMoney;
    }

    // The share of play during which HIRE could be pressed: counted frame by frame while the level is played.
    protected override void OnUpdate()
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.GameActive || _levelIndex < 0) return;
        var dt = Scene.Time.DeltaTime;
        _playSeconds += dt;
        if (!_hire.IsPresent()) _hire = Scene.FindFirst<UpgradeView>();
        if (_hire is { IsOverlayShown: false }) _hireOpenSeconds += dt;
    }

    private void OnMoney(int money)
    {
        if (money > _lastMoney) _coins += money - _lastMoney;
        _lastMoney = money;
    }

    private void OnMessage(GameEvent message)
    {
        var manager = GameManager.Instance;
        if (manager is null) return;
        switch (message.Name)
        {
            case GameEvents.LoadingComplete:
                if (manager.CurrentLevelIndex != _levelIndex) Begin(manager);
                NoteTopClass();
                break;
            case GameEvents.LumberjackCreated:
            case GameEvents.LumberjacksMerged:
                NoteTopClass();
                break;
            case GameEvents.LevelComplete:
                // The manager (subscribed before this) has counted the level by now, once however often it was sent.
                if (manager.LevelsCompleted == _counted) break;
                _counted = manager.LevelsCompleted;
                NoteTopClass();
                var hiring = HiringHandler.Instance;
                _levels.Add(new LevelRecord(_levelIndex, Scene.Time.Time - _start,
                    (hiring?.HiresCompleted ?? 0) - _hires, (hiring?.MergesCompleted ?? 0) - _merges,
                    _topClass, _coins, (hiring?.LogsSold ?? 0) - _sold, _moneyAtStart, manager.SettledMoney(),
                    _playSeconds > 0 ? _hireOpenSeconds / _playSeconds : 0, _upgradesOwned, Scene.FindFirst<LevelRecords>()?.LastStars ?? 0));
                break;
        }
    }

    private void Begin(GameManager manager)
    {
        var hiring = HiringHandler.Instance;
        _levelIndex = manager.CurrentLevelIndex;
        _start = Scene.Time.Time;
        _hires = hiring?.HiresCompleted ?? 0;
        _merges = hiring?.MergesCompleted ?? 0;
        _sold = hiring?.LogsSold ?? 0;
        _coins = 0;
        _topClass = -1;
        _counted = manager.LevelsCompleted;
        _moneyAtStart = manager.SettledMoney();
        _playSeconds = 0;
        _hireOpenSeconds = 0;
        _upgradesOwned = 0;
        if (Scene.FindFirst<LastingUpgrades>() is { } upgrades)
            foreach (var u in upgrades.Upgrades) _upgradesOwned += Math.Max(0, Math.Min(u.CurrentLevel, u.MaxLevel) - 1);
    }

    private void NoteTopClass()
    {
        var hiring = HiringHandler.Instance;
        if (hiring is null) return;
        foreach (var unit in hiring.Lumberjacks)
        {
            if (!unit.IsPresent()) continue;
            var level = hiring.GetLumberjackClassLevel(unit.LumberjackClass);
            if (level > _topClass) _topClass = level;
            if (level > RunTopClass) RunTopClass = level;
        }
    }
}
