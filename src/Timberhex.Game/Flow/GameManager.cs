using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Shop;
using Timberhex.Game.Trees;
using Timberhex.Platform.Events;
using Timberhex.Platform.Input;
using Timberhex.Platform.Routines;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Flow;

/// <summary>
/// Runs the game: restores the level index and money, builds each level in its load routine,
/// reacts to the game events, keeps the list of units, decides when a level is complete and saves.
/// </summary>
public sealed class GameManager : Component, IGameContext
{
    public const int DefaultMoney = IGameContext.DefaultMoney;

    // Authored configuration.
    public int levelIndexOverride = -1;
    internal Transform? _levelContainer;
    internal SharedInt _currentLevelIndex = new("currentLevelIndex");
    internal SharedInt _hireLevel = new("hireLevel", 1);
    internal bool _debugMode = true;
    internal List<LevelCollection> _levelCollections = new();
    internal SharedValue<LevelCollection?> _currentLevelCollection = new("currentLevelCollection");
    internal SharedInt _currentLevelCollectionLevelIndex = new("currentLevelCollectionLevelIndex");
    internal TreeSpawner? _treeSpawner;
    internal HexGridSpawner? _hexGridSpawner;
    internal Transform? _centralPoint;
    internal SharedInt _totalMoney = new("totalMoney", DefaultMoney);
    internal SharedInt _unitCount = new("unitCount");
    internal Transform? _gameCanvas;
    internal SharedBool _tutorialEnabled = new("tutorialEnabled", true);
    internal float _minSaveInterval = 1f;
    /// <summary>The hardness of the wood on the island in play, set as each level is built from the tuned curve.</summary>
    internal SharedFloat _woodHardness = new("woodHardness", 1f);
    internal IReadOnlyList<Tuning.CurvePoint> _woodHardnessByLevel = [];
    /// <summary>The level's coins and play time: zero for a level built fresh, the record's for a restored one, saved with it.</summary>
    internal LevelTally _levelTally = new();

    // Runtime state.
    private SceneObject? _currentLevel;
    private List<LumberjackController> _units = new();
    // Where the next count is gathered; swapped in only when the crew changed, so a list handed out stays as it was.
    private List<LumberjackController> _unitsSpare = new();
    private bool _completedLastLevel;
    private bool _doCheckIfLevelComplete;
    private ShopHandler? _levelPrefabShop;
    public readonly ActionList onStateSave = new();
    private bool _requestSave;
    private float _lastSaveTime;
    // False until the first level is built, and while a load replaces the board or has moved on to the next
    // index: a save then must not write the board it would find over the saved level.
    private bool _levelStanding;
    // Every load starts a new generation; a completion belongs to the generation whose check scheduled it, so a
    // load that starts before it lands voids it, and a level counts as completed once whatever sends it again.
    private int _loadGeneration;
    private int _completedGeneration = -1;
    // From the first step of a load until its "LoadingComplete": the board is the old one or none, and no check
    // of it may end the level being built.
    private bool _loading;
    private readonly Action<GameEvent> _onMessage;
    private readonly LevelSnapshot _levelSnapshot = new();
    private readonly StoredRecord<LevelStateData> _storedLevel = new(SaveFormat.LevelState);
    // The play time the stored record holds: see SaveLevelState.
    private double _storedPlaySeconds;

    public GameManager() => _onMessage = OnMessage;

    public static GameManager? Instance => SceneSingleton.Instance<GameManager>();

    public Transform? CentralPoint => _centralPoint;
    public HexGridSpawner? HexGridSpawner => _hexGridSpawner;
    public TreeSpawner? TreeSpawner => _treeSpawner;
    public List<LumberjackController> Units => _units;
    IHexBoard? IGameContext.HexGridSpawner => _hexGridSpawner;
    IReadOnlyList<IDraggable> IGameContext.Units => _units;
    ActionList IGameContext.onStateSave => onStateSave;
    public Transform? GameCanvas => _gameCanvas;
    public bool TutorialEnabled => _tutorialEnabled.Value;
    public bool GameActive { get; set; }
    public IDraggable? LastDraggable { get; set; }

    /// <summary>The global level index being played.</summary>
    public int CurrentLevelIndex => _currentLevelIndex.Value;
    public SharedInt TotalMoney => _totalMoney;
    /// <summary>Full saves written since start (run report).</summary>
    public int SavesWritten { get; private set; }
    /// <summary>Levels completed since start (run report); a level counts once however many "LevelComplete" it gets.</summary>
    public int LevelsCompleted { get; private set; }

    // ----- life cycle -----

    protected override void OnCreated()
    {
        if (!SceneSingleton.Register(this)) return;
        SceneSingleton.Register<IGameContext, GameManager>(this);

        var store = Scene.SaveStore;
        SaveFormat.Open(store, Scene.Log);
        _currentLevelIndex.Value = levelIndexOverride >= 0 ? levelIndexOverride : LoadLevelIndex(store);
        _totalMoney.Value = SaveFormat.TotalMoney.Load(store, Scene.Log);
    }

    /// <summary>
    /// The saved level index. One that cannot be read (a string, null, a huge number, a negative one) falls back
    /// to the level the saved record belongs to: starting over at level 0 would throw away that board at the first save.
    /// </summary>
    private int LoadLevelIndex(Platform.Saving.SaveStore store)
    {
        var key = SaveFormat.CurrentLevelIndex;
        if (!store.HasKey(key.Name)) return key.DefaultValue;
        var index = store.LoadInt(key.Name, -1);
        if (index >= key.Minimum) return index;
        var fallback = SaveFormat.SavedBoardLevel(store) ?? key.DefaultValue;
        Scene.Log.Warning($"Saved \"{key.Name}\" cannot be used; using {fallback}, the level of the saved board.");
        return fallback;
    }


    /// <summary>The level after <paramref name="index"/>; the last index a save can hold stays the last.</summary>
    public static int NextLevelIndex(int index) => index == int.MaxValue ? index : index + 1;

    protected override void OnFirstActive()
    {
        Scene.Services.Analytics.Initialize();
        Scene.Time.TargetFrameRate = 60;
    }

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveLevelState(timeNow: true);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SaveLevelState(timeNow: true);
    }

    protected override void OnApplicationQuit() => SaveLevelState(timeNow: true);

    protected override void OnUpdate()
    {
        if (!_debugMode || !Scene.Services.IsAuthoring) return;
        var keys = Scene.Keyboard;
        if (keys.WentDown(Key.Escape)) Scene.Events.Send(GameEvents.LevelComplete);
        if (keys.WentDown(Key.F)) Scene.Events.Send(GameEvents.LevelFailed);
        if (keys.WentDown(Key.L) && LastDraggable.IsPresentObject() && LastDraggable is LumberjackController unit) unit.LevelUpClass();
        if (keys.WentDown(Key.S)) SaveLevelState();
    }

    protected override void OnFixedStep()
    {
        if (_doCheckIfLevelComplete)
        {
            _doCheckIfLevelComplete = false;
            CheckLevelState();
        }
        if (_requestSave && Scene.Time.Time - _lastSaveTime >= _minSaveInterval)
        {
            SaveLevelState();
            _requestSave = false;
        }
    }

    // ----- units and events -----

    public void UpdateUnitCount()
    {
        Scene.FindAll(results: _unitsSpare);
        if (!SameUnits(_unitsSpare, _units)) (_units, _unitsSpare) = (_unitsSpare, _units);
        _unitsSpare.Clear();
        _unitCount.Value = _units.Count;
        Scene.Events.Send(GameEvents.UpdateCamera);
    }

    private static bool SameUnits(List<LumberjackController> a, List<LumberjackController> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    public void OnMessage(GameEvent message)
    {
        switch (message.Name)
        {
            case null:
                return;
            case GameEvents.LoadLevel:
                Scene.Log.Info("Load Level");
                StartRoutine(LoadLevel());
                UpdateUnitCount();
                break;
            case GameEvents.RestartLevel:
                StartRoutine(LoadLevel());
                break;
            case GameEvents.LoadingComplete:
                UpdateUnitCount();
                if (_units.Count == 0)
                {
                    _hireLevel.Value = 1;
                }
                else
                {
                    if (!LastDraggable.IsPresentObject()) LastDraggable = _units[0];
                    Scene.Events.Send(GameEvents.Play);
                }
                _requestSave = true;
                break;
            case GameEvents.PlayLevel:
                UpdateUnitCount();
                GameActive = true;
                break;
            case GameEvents.LumberjackCreated:
                if (!LastDraggable.IsPresentObject() && message.Payload is IDraggable created) LastDraggable = created;
                UpdateUnitCount();
                _requestSave = true;
                break;
            case GameEvents.LumberjacksMerged:
                UpdateUnitCount();
                _requestSave = true;
                break;
            case GameEvents.TreeDestroyed:
                UpdateUnitCount();
                CheckLevelState();
                _requestSave = true;
                break;
            case GameEvents.SoldAllLogs:
                _doCheckIfLevelComplete = true;
                break;
            case GameEvents.CurrencyEarnedEnd:
                SaveMoney(-1);
                _requestSave = true;
                break;
            case GameEvents.CapacityReached:
            case GameEvents.TreePartCollected:
            case GameEvents.TreePartSold:
            case GameEvents.LumberjackMoved:
                _requestSave = true;
                break;
            case GameEvents.LevelComplete:
                if (_loading)
                {
                    // Whatever sent it belongs to the level being replaced: the new one has not been played yet.
                    Scene.Log.Info("LevelComplete ignored: a level is loading");
                    break;
                }
                _completedLastLevel = true;
                GameActive = false;
                // Two checks that both find the level finished each send one; the level counts, and reports, once.
                if (_completedGeneration != _loadGeneration)
                {
                    _completedGeneration = _loadGeneration;
                    LevelsCompleted = Saturating.Increment(LevelsCompleted);
                    Scene.Services.Analytics.Progression(ProgressionStatus.Complete,
                        ((long)_currentLevelIndex.Value + 1).ToString(CultureInfo.InvariantCulture));
                }
                _requestSave = true;
                break;
            case GameEvents.LevelFailed:
                GameActive = false;
                _completedLastLevel = false;
                break;
        }
    }

    // ----- level loading -----

    public IEnumerator LoadLevel()
    {
        GameActive = false;
        var generation = ++_loadGeneration;
        _loading = true;
        var generateNewLevel = false;
        if (_completedLastLevel)
        {
            _completedLastLevel = false;
            _currentLevelIndex.Value = NextLevelIndex(_currentLevelIndex.Value);
            generateNewLevel = true;
            _levelStanding = false;
        }
        SaveFormat.CurrentLevelIndex.Save(Scene.SaveStore, _currentLevelIndex.Value);
        yield return new WaitForSeconds(0.5f);

        Scene.Events.Send(GameEvents.DisableSceneShop);
        _levelStanding = false;
        if (_levelPrefabShop.IsPresent()) _levelPrefabShop!.SceneObject.Destroy();

        if (_levelContainer is not null && _levelCollections.Count > 0)
        {
            for (var i = _levelContainer.ChildCount - 1; i >= 0; i--) _levelContainer.GetChild(i).SceneObject.Destroy();
            // A board that is not a layout's (restored or generated) goes too, with what stands on it, before the
            // frame ends: a new layout's trees seat themselves on the listed tiles as they are made, and those of
            // an old board at the same places would take them along when they go.
            _hexGridSpawner?.ClearHexTiles();
            yield return null;
            BuildLevel(generateNewLevel);
        }

        _levelStanding = true;
        // A newer load started meanwhile: it is the one that ends the loading.
        if (generation == _loadGeneration) _loading = false;
        HiringHandler.Instance?.MakeRoomForLevel();
        Scene.FindFirst<Input.DragInputHandler>()?.MakeRoom();
        Scene.Events.Send(GameEvents.LoadingComplete);
        yield return null;
    }

    private void BuildLevel(bool generateNewLevel)
    {
        if (_woodHardnessByLevel.Count > 0)
            _woodHardness.Value = Math.Max(1f, Tuning.CurvePoint.At(_woodHardnessByLevel, _currentLevelIndex.Value == int.MaxValue ? int.MaxValue : _currentLevelIndex.Value + 1));
        SetLevelCollectionFromLevelIndex(_currentLevelIndex.Value);
        var level = GetCurrentLevel();
        var record = generateNewLevel ? null : SaveFormat.LevelState.Load(Scene.SaveStore, Scene.Log);
        if (record is not null && record.levelIndex == _currentLevelIndex.Value && record.tiles.Count == 0)
        {
            // No board to stand on: the level is built fresh rather than left empty for ever.
            Scene.Log.Warning($"Saved level {record.levelIndex} has no readable tiles; building the level fresh.");
            Scene.SaveStore.KeepCorruptCopy("the saved board has no readable tiles");
            record = null;
        }

        var hiring = HiringHandler.Instance;
        _levelTally.Reset();
        _storedPlaySeconds = 0.0;
        if (record is not null && record.levelIndex == _currentLevelIndex.Value)
        {
            _levelTally.Continue(record.coinsEarned, record.playSeconds);
            _storedPlaySeconds = _levelTally.PlaySeconds;
            // Whatever the restore has to skip or put right (an unknown tree kind, a class out of the list, a stack
            // on one tile) is said in the log; the file as it was read is kept beside the save for it.
            var warnings = Scene.Log.WarningCount;
            RecordSeating.SeatOnFreeTiles(record, Scene.Log);
            _hexGridSpawner?.SpawnFromTileData(record.tiles);
            _treeSpawner?.SpawnFromTreeData(record.trees);
            hiring?.SpawnFromLumberjackData(record.lumberjacks);
            if (Scene.Log.WarningCount > warnings) Scene.SaveStore.KeepCorruptCopy("parts of the saved level had to be skipped or put right");
            _hexGridSpawner?.FindExistingTiles();
            _treeSpawner?.FindExistingTrees();
            hiring?.FindExistingLumberjacks();
            var shop = Scene.FindFirst<ShopHandler>(includeInactive: true);
            if (shop is not null) shop.Transform.Position = record.shopPosition;
            UpdateUnitCount();
            if (_units.Count > 0 && !LastDraggable.IsPresentObject()) LastDraggable = _units[0];
            Scene.Events.Send(GameEvents.EnableSceneShop);
            // Saved after its last tree fell but before it was complete: the check that would have ended it runs now.
            _doCheckIfLevelComplete = true;
        }
        else if (level.useLevelPrefab && level.levelPrefab is not null)
        {
            _currentLevel = level.levelPrefab.Instantiate(Scene, Vector3.Zero, Quaternion.Identity, null, placeInWorld: true);
            _currentLevel.Transform.SetParent(_levelContainer, worldPositionStays: true);
            _levelPrefabShop = _currentLevel.GetComponentInChildren<ShopHandler>();
            _hexGridSpawner?.FindExistingTiles();
            _treeSpawner?.FindExistingTrees();
            hiring?.FindExistingLumberjacks();
        }
        else
        {
            if (_hexGridSpawner is not null)
            {
                _hexGridSpawner.SpawnRadius = level.levelRadius;
                _hexGridSpawner.SpawnHexTiles();
            }
            if (_treeSpawner is not null)
            {
                _treeSpawner.Density = level.treeDensity;
                _treeSpawner.SpawnTrees(level.treeProportions);
            }
            Scene.Events.Send(GameEvents.EnableSceneShop);
        }
    }

    // ----- the catalogue -----

    public void SetLevelCollectionFromLevelIndex(int levelIndex)
    {
        if (!LevelPicker.TryPick(_levelCollections, levelIndex, out var collection, out var level)) return;
        _currentLevelCollectionLevelIndex.Value = level;
        _currentLevelCollection.Value = _levelCollections[collection];
    }

    public LevelCollection.Level GetCurrentLevel() =>
        _currentLevelCollection.Value!.levels[_currentLevelCollectionLevelIndex.Value];

    /// <summary>The level the catalogue plays at <paramref name="levelIndex"/>, or null when it plays none there.</summary>
    public LevelCollection.Level? LevelAt(int levelIndex) =>
        LevelPicker.TryPick(_levelCollections, levelIndex, out var collection, out var level) ? _levelCollections[collection].levels[level] : null;

    /// <summary>The levels of the catalogue's first round, before its looping collections repeat.</summary>
    public int CatalogueLength
    {
        get
        {
            var n = 0;
            foreach (var c in _levelCollections) n += c.levels.Count;
            return n;
        }
    }

    /// <summary>The level chosen last, or null before the first choice.</summary>
    public LevelCollection.Level? CurrentLevelOrNull =>
        _currentLevelCollection.Value is { } c && (uint)_currentLevelCollectionLevelIndex.Value < (uint)c.levels.Count ? c.levels[_currentLevelCollectionLevelIndex.Value] : null;

    // ----- completion -----

    // Its own method: the call's closure is made only when a level ends, not on every check.
    private void CompleteSoon(int generation) =>
        Tween.DelayedCall(Scene, 1f, () =>
        {
            // A load that started meanwhile voids it: the completion was earned by the level it replaced.
            if (generation == _loadGeneration && !_loading) Scene.Events.Send(GameEvents.LevelComplete);
        });

    public void CheckLevelState()
    {
        if (_loading)
        {
            // A drop or a sale during a load would judge the old level's trees and end the new level unplayed.
            Scene.Log.Info("CheckLevelState skipped: a level is loading");
            return;
        }
        var standing = 0;
        if (_treeSpawner is not null)
            foreach (var tree in _treeSpawner.Trees)
                if (tree.IsPresent() && !tree.IsCompletelyDestroyed) standing++;
        var cleared = standing == 0;
        Scene.Log.Debug(cleared ? "areTreesAllNull: True" : "areTreesAllNull: False");
        if (!cleared) return;

        var carrying = 0;
        foreach (var unit in _units)
            if (unit.IsPresent() && unit.LogCount > 0) carrying++;
        var allSold = carrying == 0;
        Scene.Log.Debug(allSold ? "allUnitsHaveNoLogs: True" : "allUnitsHaveNoLogs: False");
        if (allSold)
        {
            GameActive = false;
            CompleteSoon(_loadGeneration);
        }
        else
        {
            var shop = Scene.FindFirst<ShopHandler>();
            Scene.Events.Send(GameEvents.ForceAllToSell, null, shop);
            GameActive = false;
        }
    }

    // ----- saving -----

    // The time played moves on every frame: on its own it is no reason to write the file again. It rides along
    // with any other change, so a save that finds nothing else changed writes nothing; one that the store holds
    // already, values and all, does not even write the record's JSON.
    private void WriteLevelState(Platform.Saving.SaveStore store, bool timeNow)
    {
        var writesAnyway = timeNow || store.IsDirty;
        var playSeconds = _levelTally.PlaySeconds;
        var record = _levelSnapshot.Take(_currentLevelIndex.Value, _hexGridSpawner, _treeSpawner, HiringHandler.Instance,
            _levelPrefabShop.IsPresent() ? _levelPrefabShop!.Transform : null, _levelTally.CoinsEarned, writesAnyway ? playSeconds : _storedPlaySeconds);
        if (_storedLevel.Knows(store))
        {
            if (!_storedLevel.IsStored(store, record))
            {
                // Something else changed (the store holds the record stored last, so any other value is other bytes).
                record.playSeconds = playSeconds;
                _storedLevel.Write(store, record);
            }
        }
        else
        {
            // Whatever the store holds, only its bytes can tell whether anything but the time changed.
            _storedLevel.Write(store, record);
            if (!writesAnyway && store.IsDirty && record.playSeconds != playSeconds)
            {
                record.playSeconds = playSeconds;
                _storedLevel.Write(store, record);
            }
        }
        _storedPlaySeconds = record.playSeconds;
    }

    public void RequestSave() => _requestSave = true;

    public void SaveMoney(int moneyAmount) =>
        SaveFormat.TotalMoney.Save(Scene.SaveStore, moneyAmount < 0 ? SettledMoney() : moneyAmount);

    private readonly List<ShopHandler> _shopsFound = new();

    /// <summary>
    /// The money once what is on its way has arrived: a hire's count-down at the amount it ends on, and logs
    /// sold but waiting for their collect time credited. The counter may still be counting; a save stores this.
    /// </summary>
    public int SettledMoney()
    {
        var money = _totalMoney.Value;
        if (HiringHandler.Instance is { } hiring && ReferenceEquals(hiring.TotalMoney, _totalMoney)) money = hiring.SettledMoney;
        // Into a kept list: every save asks, and a save allocates nothing.
        _shopsFound.Clear();
        foreach (var shop in Scene.FindAll(includeInactive: true, _shopsFound))
            if (ReferenceEquals(shop._currentMoney, _totalMoney)) money = Saturating.Add(money, shop.PendingAmount);
        _shopsFound.Clear();
        return money;
    }

    public void SaveHireLevel(int level) =>
        SaveFormat.HireLevel.Save(Scene.SaveStore, level < 0 ? _hireLevel.Value : level);

    public void SaveLevelState() => SaveLevelState(timeNow: false);

    /// <param name="timeNow">The program may end or sleep now: the record holds the time played to this moment, whatever else changed.</param>
    private void SaveLevelState(bool timeNow)
    {
        var log = Scene.Log;
        log.Debug("--- STARTING SAVE... ---");
        SaveMoney(-1);
        SaveHireLevel(-1);
        SaveFormat.CurrentLevelIndex.Save(Scene.SaveStore, _currentLevelIndex.Value);
        if (onStateSave.Count > 0)
        {
            log.Debug("Doing onStateSave actions...");
            onStateSave.Invoke();
        }
        if (!_levelStanding)
        {
            // The saved level stays: it is either the one being rebuilt or one the next start ignores.
            log.Debug("--- NO LEVEL STANDING: SAVED LEVEL KEPT ---");
            _lastSaveTime = Scene.Time.Time;
            return;
        }

        var store = Scene.SaveStore;
        try
        {
            WriteLevelState(store, timeNow);
        }
        catch (ArgumentException e)
        {
            // A position that is not a number: the last good record stays rather than a broken one.
            log.Error($"Cannot save the level: {e.Message}");
            return;
        }

        log.Debug("--- SAVING TO FILE... ---");
        _lastSaveTime = Scene.Time.Time;
        SavesWritten = Saturating.Increment(SavesWritten);
        log.Debug("--- SAVED GAME STATE! ---");
    }
}
