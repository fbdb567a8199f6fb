using System.Globalization;
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Trees;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Flow;

/// <summary>
/// Goals and records. Each level is aimed at a time worked out from its forest (a base and a share per log it
/// holds): three stars within it, two within half as long again, one otherwise, shown on the level-complete card
/// with the best result for that level. The best results and the lifetime figures are kept in the save folder
/// (saved with every full save, and at once when a level is completed) and shown on the records screen.
/// </summary>
public sealed class LevelRecords : Component
{
    private static readonly Color StarOn = Color.FromHex("#FFC83D");
    private static readonly Color StarOff = Color.FromHex("#8F8F8F");

    // Authored configuration.
    internal float _aimBaseSeconds = 75f;
    internal float _aimSecondsPerLog = 0.45f;
    /// <summary>Two stars within this many times the aimed time.</summary>
    internal float _twoStarFactor = 1.5f;
    internal SharedInt _totalMoney = new("totalMoney");
    internal LevelTally _levelTally = new();
    internal readonly List<Image> _stars = new();
    internal Text? _bestText;
    internal SceneObject? _screen;
    internal Button? _screenBack;
    internal readonly List<Text> _figureTexts = new();

    // Runtime state.
    private readonly Dictionary<int, LevelBest> _bests = new();
    private readonly Action<GameEvent> _onMessage;
    private readonly Action<int> _onMoney;
    private readonly Action _save;
    private int _lastMoney;
    private int _counted;
    private double _aimSeconds;

    public LevelRecords()
    {
        _onMessage = OnMessage;
        _onMoney = OnMoney;
        _save = SaveLifetime;
    }

    public LifetimeFigures Lifetime { get; } = new();
    public IReadOnlyDictionary<int, LevelBest> Bests => _bests;
    /// <summary>The time the level in play is aimed at.</summary>
    public double AimSeconds => _aimSeconds;
    /// <summary>The stars of the last level completed, 0 before any.</summary>
    public int LastStars { get; private set; }
    /// <summary>Stars earned on the levels completed since start.</summary>
    public int RunStars { get; private set; }
    public bool IsScreenShown => _screen is { ActiveSelf: true };
    public Button? BackButton => _screenBack;
    public string BestLine => _bestText?.Value ?? "";
    public string FigureLine(int index) => _figureTexts[index].Value;

    /// <summary>Stars for a level played in <paramref name="seconds"/> against <paramref name="aim"/>.</summary>
    public int StarsFor(double seconds, double aim) => seconds <= aim ? 3 : seconds <= aim * _twoStarFactor ? 2 : 1;

    protected override void OnCreated()
    {
        Read(Scene.SaveStore);
        _screenBack?.Clicked.Add(CloseScreen);
        _screen?.SetActive(false);
        if (GameManager.Instance is { } manager)
        {
            _counted = manager.LevelsCompleted;
            manager.onStateSave.Add(_save);
        }
    }

    protected override void OnEnabled()
    {
        Scene.Events.Subscribe(_onMessage);
        _totalMoney.Changed += _onMoney;
        _lastMoney = _totalMoney.Value;
    }

    protected override void OnDisabled()
    {
        Scene.Events.Unsubscribe(_onMessage);
        _totalMoney.Changed -= _onMoney;
    }

    protected override void OnUpdate()
    {
        if (GameManager.Instance is { GameActive: true }) Lifetime.AddSeconds(Scene.Time.DeltaTime);
    }

    private void OnMoney(int money)
    {
        if (money > _lastMoney) Lifetime.AddCoins(money - _lastMoney);
        _lastMoney = money;
    }

    private void OnMessage(GameEvent message)
    {
        switch (message.Name)
        {
            case GameEvents.LoadingComplete:
                _aimSeconds = AimFor(Scene.FindFirst<TreeSpawner>());
                break;
            case GameEvents.TreeDestroyed:
                Lifetime.AddTreeCut();
                break;
            case GameEvents.CurrencyEarned:
                Lifetime.AddLogSold();
                break;
            case GameEvents.LumberjacksMerged:
                Lifetime.AddMerge();
                break;
            case GameEvents.LumberjackCreated:
                Lifetime.AddHire();
                break;
            case GameEvents.LevelComplete:
                Complete();
                break;
        }
    }

    /// <summary>The aimed time of the island: a base, and a share per log its whole forest holds (cut or standing).</summary>
    public double AimFor(TreeSpawner? spawner)
    {
        var logs = 0;
        if (spawner is not null)
            foreach (var tree in spawner.Trees)
            {
                if (!tree.IsPresent()) continue;
                var parts = tree.TreeParts;
                for (var i = 0; i < parts.Count; i++) logs += parts[i].logCount;
            }
        return _aimBaseSeconds + _aimSecondsPerLog * logs;
    }

    private void Complete()
    {
        var manager = GameManager.Instance;
        // Counted once however often it is sent: the game manager (subscribed first) has counted it by now.
        if (manager is null || manager.LevelsCompleted == _counted) return;
        _counted = manager.LevelsCompleted;
        var seconds = _levelTally.PlaySeconds;
        var stars = StarsFor(seconds, _aimSeconds);
        LastStars = stars;
        RunStars += stars;
        Lifetime.AddLevel(stars);
        var level = manager.CurrentLevelIndex;
        var result = new LevelBest(stars, Math.Round(seconds, 1));
        var best = _bests.TryGetValue(level, out var kept) && !result.IsBetterThan(kept) ? kept : result;
        if (_bests.Count < SaveFormat.MaxBests || _bests.ContainsKey(level)) _bests[level] = best;
        ShowCard(stars, result, best, kept.Stars > 0);
        SaveBests();
        SaveLifetime(exactTime: true);
        Scene.SaveStore.FlushNow();
    }

    private void ShowCard(int stars, LevelBest result, LevelBest best, bool hadBest)
    {
        for (var i = 0; i < _stars.Count; i++) _stars[i].Color = i < stars ? StarOn : StarOff;
        if (_bestText is null) return;
        var inv = CultureInfo.InvariantCulture;
        var aim = "aim " + Clock(_aimSeconds);
        _bestText.Value = !hadBest || best == result
            ? (hadBest ? "New best! " : "") + aim
            : "Best " + best.Stars.ToString(inv) + (best.Stars == 1 ? " star in " : " stars in ") + Clock(best.Seconds) + ", " + aim;
    }

    /// <summary>m:ss, as the card shows times.</summary>
    public static string Clock(double seconds)
    {
        var s = (long)Math.Round(Math.Max(0, seconds));
        var inv = CultureInfo.InvariantCulture;
        return (s / 60).ToString(inv) + ":" + (s % 60).ToString("00", inv);
    }

    // ----- the save -----

    private void Read(Platform.Saving.SaveStore store)
    {
        SaveFormat.LevelBests.Load(store, Scene.Log, (level, best) => _bests[level] = new LevelBest(best.stars, best.seconds));
        if (SaveFormat.Lifetime.Load(store, Scene.Log) is { } figures) Lifetime.Take(figures);
    }

    // Into kept records and the store's buffer: a save allocates nothing.
    private readonly LevelBestData _bestData = new();
    private readonly LifetimeData _lifetimeData = new();
    private readonly StoredRecord<LifetimeData> _storedLifetime = new(SaveFormat.Lifetime);

    private void SaveBests()
    {
        var store = Scene.SaveStore;
        var w = SaveFormat.LevelBests.Begin(store);
        foreach (var (level, best) in _bests)
        {
            _bestData.stars = best.Stars;
            _bestData.seconds = best.Seconds;
            SaveFormat.LevelBests.WriteEntry(w, level, _bestData);
        }
        SaveFormat.LevelBests.End(store, w);
    }

    // The program may end or sleep now: the time played goes in to the second.
    protected override void OnApplicationQuit() => SaveLifetime(exactTime: true);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveLifetime(exactTime: true);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SaveLifetime(exactTime: true);
    }

    private void SaveLifetime() => SaveLifetime(exactTime: false);

    // With every full save, into a kept buffer (it allocates nothing). The time played goes in by whole minutes
    // then: on its own it changes every frame, and would make every save write the file.
    private void SaveLifetime(bool exactTime)
    {
        Lifetime.CopyTo(_lifetimeData);
        var seconds = Lifetime.SecondsPlayed;
        _lifetimeData.secondsPlayed = exactTime ? Math.Round(seconds, 1) : Math.Floor(seconds / 60) * 60;
        _storedLifetime.Save(Scene.SaveStore, _lifetimeData);
    }

    // ----- the records screen -----

    public void OpenScreen()
    {
        if (IsScreenShown) return;
        var inv = CultureInfo.InvariantCulture;
        var l = Lifetime;
        var three = 0;
        foreach (var best in _bests.Values)
            if (best.Stars == 3) three++;
        var classes = Scene.FindFirst<ClassCollection>();
        var hours = (long)(l.SecondsPlayed / 3600);
        var minutes = (long)(l.SecondsPlayed / 60) % 60;
        string[] lines =
        [
            "Levels completed: " + l.LevelsCompleted.ToString("N0", inv),
            "Stars: " + l.Stars.ToString("N0", inv) + "  (3 stars on " + three.ToString(inv) + (three == 1 ? " level)" : " levels)"),
            "Trees cut: " + l.TreesCut.ToString("N0", inv),
            "Logs sold: " + l.LogsSold.ToString("N0", inv),
            "Coins earned: " + l.CoinsEarned.ToString("N0", inv),
            "Merges: " + l.Merges.ToString("N0", inv),
            "Lumberjacks hired: " + l.Hires.ToString("N0", inv),
            "Classes reached: " + (classes?.SeenCount ?? 1).ToString(inv) + " of " + (Lumberjacks.HiringHandler.Instance?.LumberjackClasses.Count ?? 7).ToString(inv),
            "Time played: " + hours.ToString(inv) + " h " + minutes.ToString("00", inv) + " min",
        ];
        for (var i = 0; i < _figureTexts.Count && i < lines.Length; i++) _figureTexts[i].Value = lines[i];
        _screen?.SetActive(true);
    }

    public void CloseScreen() => _screen?.SetActive(false);
}
