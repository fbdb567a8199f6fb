using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Trees;
using Timberhex.Platform.Events;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Lumberjacks;

/// <summary>
/// The scene's hiring service: spends money to put a new lumberjack on the free tile nearest the crew,
/// plays the coloured spawn effect, keeps the list of lumberjacks the save records and rebuilds them
/// from saved data. Also keeps the crew's counts for the run report.
/// </summary>
public sealed class HiringHandler : Component
{
    public const string SpawnTag = "Spawn";
    private const float MoneyCountdownSeconds = 0.5f;
    private const float SpawnEffectSeconds = 3f;
    private const float HireStartDelay = 1.5f;
    private const int ImpactsPerLumberjack = 2;

    // Authored configuration.
    internal SharedInt _totalMoney = new("totalMoney", IGameContext.DefaultMoney);
    internal SharedInt _hireCost = new("hireCost", 10);
    internal ObjectPool? _lumberjackObjectPool;
    internal ObjectPool? _spawnEffectObjectPool;
    /// <summary>The logs carried and flying to the shop; room for all the island's logs is made when it is built.</summary>
    internal ObjectPool? _logObjectPool;
    internal List<LumberjackClass> _lumberjackClasses = new();
    /// <summary>The class a hire arrives in, by its place in the progression (a lasting upgrade raises it).</summary>
    internal SharedFloat _recruitClass = new("recruitClass");
    /// <summary>Extra damage of every swing, in percent of the class's own (a lasting upgrade raises it).</summary>
    internal SharedFloat _chopBonus = new("chopBonus");
    /// <summary>What a swing's damage is divided by on the island in play (1: as the class says).</summary>
    internal SharedFloat _woodHardness = new("woodHardness", 1f);

    // Runtime state.
    private bool _performingHire;
    // The running count-down's price and how much of it the counter has taken off so far.
    private int _hirePrice;
    private int _hireDeducted;
    private List<LumberjackController> _lumberjacks = new();
    private readonly List<ParticleSystem> _particles = new();
    // The crew as a hire finds it, kept: every hire asks.
    private readonly List<LumberjackController> _crewFound = new();
    private readonly Action<float> _countDown;
    private readonly Action<LumberjackController> _countedDown;
    private readonly Action<SceneObject> _spawnEffectOver;

    public HiringHandler()
    {
        _countDown = v => TakeOffUpTo((int)MathF.Ceiling(v));
        _countedDown = CountedDown;
        _spawnEffectOver = SpawnEffectOver;
    }

    public static HiringHandler? Instance => SceneSingleton.Instance<HiringHandler>();

    /// <summary>The axes out of every hand, for the crew's next class changes.</summary>
    public AxeRack Axes => _axes ??= new AxeRack(Scene);
    private AxeRack? _axes;

    public bool PerformingHire => _performingHire;
    /// <summary>The money with a running hire's whole price paid (what a save stores); otherwise the money.</summary>
    public int SettledMoney => _performingHire ? _totalMoney.Value - (_hirePrice - _hireDeducted) : _totalMoney.Value;
    public List<LumberjackController> Lumberjacks => _lumberjacks;
    public bool CanHire => _totalMoney.Value >= _hireCost.Value && !_performingHire;
    public IReadOnlyList<LumberjackClass> LumberjackClasses => _lumberjackClasses;
    public SharedInt TotalMoney => _totalMoney;
    public SharedInt HireCost => _hireCost;

    /// <summary>Hires that placed a lumberjack, since start (run report).</summary>
    public int HiresCompleted { get; private set; }
    /// <summary>Merges of two lumberjacks into one, since start (run report).</summary>
    public int MergesCompleted { get; private set; }
    /// <summary>Logs paid for at a shop, since start (run report).</summary>
    public int LogsSold { get; private set; }

    protected override void OnCreated()
    {
        if (!SceneSingleton.Register(this)) return;
    }

    internal void CountMerge() => MergesCompleted = Saturating.Increment(MergesCompleted);
    internal void CountLogSold() => LogsSold = Saturating.Increment(LogsSold);

    // ----- the class progression -----

    /// <summary>The class a new hire arrives in (the list must hold one).</summary>
    public LumberjackClass RecruitClass => _lumberjackClasses[RecruitIndex];

    private int RecruitIndex => Math.Clamp((int)_recruitClass.Value, 0, Math.Max(0, _lumberjackClasses.Count - 1));

    /// <summary>The damage a swing of <paramref name="damagePerHit"/> does with the crew's chop bonus, in the island's wood.</summary>
    public int Damage(int damagePerHit)
    {
        var bonus = _chopBonus.Value;
        var hardness = _woodHardness.Value;
        if (!(bonus > 0f) && !(hardness > 1f)) return damagePerHit;
        var damage = damagePerHit * (bonus > 0f ? 1d + bonus / 100d : 1d) / (hardness > 1f ? hardness : 1d);
        // Every swing still cuts a little: the hardest wood never makes a class useless.
        damage = Math.Max(1d, Math.Round(damage, MidpointRounding.ToEven));
        return damage >= int.MaxValue ? int.MaxValue : (int)damage;
    }

    /// <summary>The class a lumberjack of <paramref name="lumberjackClass"/> becomes by merging; null after the last one.</summary>
    public LumberjackClass? GetNextLumberjackClass(LumberjackClass? lumberjackClass)
    {
        var i = lumberjackClass is null ? -1 : _lumberjackClasses.IndexOf(lumberjackClass);
        return i + 1 == _lumberjackClasses.Count ? null : _lumberjackClasses[i + 1];
    }

    /// <summary>The class's place in the progression (its saved level), −1 when it is not in it.</summary>
    public int GetLumberjackClassLevel(LumberjackClass? lumberjackClass) =>
        lumberjackClass is null ? -1 : _lumberjackClasses.IndexOf(lumberjackClass);

    // ----- hiring -----

    /// <summary>
    /// Once a level is built, the crew and the spare lumberjacks in the pool make room for what this level's work can
    /// hold (see <see cref="LumberjackController.MakeRoom"/>): a hire from the pool then allocates nothing in play.
    /// </summary>
    public void MakeRoomForLevel()
    {
        // One lumberjack a tile at most.
        _crewFound.EnsureCapacity(IGameContext.Instance?.HexGridSpawner?.TileCount ?? 0);
        foreach (var lumberjack in _lumberjacks) lumberjack.MakeRoom();
        ReserveLogs();
        if (_lumberjackObjectPool is null) return;
        foreach (var spare in _lumberjackObjectPool.FreeObjects)
            spare.GetComponent<LumberjackController>()?.MakeRoom();
        ReserveForCrew();
    }

    /// <summary>
    /// A log for every log the island's forest holds: a few strong lumberjacks may carry most of them at once, and a
    /// log made in the middle of play would be built then.
    /// </summary>
    private void ReserveLogs()
    {
        if (_logObjectPool is null || Scene.FindFirst<TreeSpawner>() is not { } spawner) return;
        var logs = 0;
        foreach (var tree in spawner.Trees)
        {
            if (!tree.IsPresent()) continue;
            var parts = tree.TreeParts;
            for (var i = 0; i < parts.Count; i++)
                if (!parts[i].IsDetached) logs += parts[i].logCount;
        }
        foreach (var lumberjack in _lumberjacks)
            if (lumberjack.IsPresent()) logs += lumberjack.LogCount;
        _logObjectPool.Reserve(logs);
    }

    /// <summary>
    /// What the crew shares, for every lumberjack there is (on the board or spare), made once a level is built and
    /// whenever a lumberjack comes on the board: the trees' impact effects (a crew striking all at once shows about one each, as each lasts longer
    /// than a swing) and the axes (of the first class one each; of each class above half as many as of the one
    /// below, as it takes two to merge into it).
    /// </summary>
    internal void ReserveForCrew()
    {
        if (_lumberjackObjectPool is null) return;
        var lumberjacks = _lumberjackObjectPool.FreeCount + _lumberjackObjectPool.ActiveObjects.Count;
        // A class that strikes several trees a swing shows an impact at each.
        var trees = 1;
        for (var i = RecruitIndex; i < _lumberjackClasses.Count; i++) trees = Math.Max(trees, _lumberjackClasses[i].stats.treesPerHit);
        if (Scene.FindFirst<DestructableTree>(includeInactive: true)?.ImpactEffectPool is { } impacts) impacts.Reserve(ImpactsPerLumberjack * trees * lumberjacks);
        // Hires arrive in the recruit class: the classes below it are never held.
        for (var i = RecruitIndex; i < _lumberjackClasses.Count && lumberjacks > 0; i++)
        {
            if (_lumberjackClasses[i].axePrefab is { } axe) Axes.Reserve(axe, lumberjacks);
            lumberjacks = (lumberjacks + 1) / 2;
        }
    }

    /// <summary>Hires one lumberjack for <paramref name="costOverride"/>, or for the hire cost when it is −1.</summary>
    public void HireNewLumberjack(int costOverride = -1)
    {
        if (_performingHire) return;
        var price = costOverride == -1 ? _hireCost.Value : costOverride;
        if (_totalMoney.Value < price) return;
        if (_lumberjackObjectPool is null || _lumberjackClasses.Count == 0) return;

        // Without a free tile there is nowhere to stand: the hire does not happen and costs nothing.
        var anchor = GetSpawnAnchor();
        var tile = SeenTileNear(anchor);
        if (tile is null) return;

        _performingHire = true;
        var firstClass = RecruitClass;

        var o = _lumberjackObjectPool.Get();
        var lumberjack = o.GetComponent<LumberjackController>()
            ?? throw new InvalidOperationException($"Pool '{_lumberjackObjectPool.Name}' builds objects without a lumberjack.");
        o.Transform.SetParent(null, worldPositionStays: true);
        o.Transform.Position = tile.Transform.Position;
        o.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);

        lumberjack.AutoInit = false;
        lumberjack.SetClass(firstClass);
        lumberjack.Init(HireStartDelay);
        lumberjack.GrowIn();
        PlaySpawnEffect(lumberjack.Rigidbody.Transform, firstClass.characterColor);
        HiresCompleted = Saturating.Increment(HiresCompleted);
        Scene.Events.Send(GameEvents.LumberjackCreated, lumberjack);

        // The counter takes the price off coin by coin (a part-coin counts as taken, so one coin goes at once), and
        // only the price: coins credited meanwhile stay. Its end has taken exactly the price.
        _hirePrice = price;
        _hireDeducted = 0;
        Tween.Value(Scene, 0f, price, MoneyCountdownSeconds, _countDown).OnComplete(_countedDown, lumberjack);

        _lumberjacks.Add(lumberjack);
        // Paid for and standing in the same save: a game that ends during the count-down keeps the lumberjack
        // and has paid its full price, one that ends before this line has neither.
        IGameContext.Instance?.SaveLevelState();
    }

    // One hire at a time: the price counted down is the one set when it started.
    private void CountedDown(LumberjackController lumberjack)
    {
        TakeOffUpTo(_hirePrice);
        _performingHire = false;
        IGameContext.Instance?.SaveMoney(-1);
        Scene.Events.Send(GameEvents.LumberjackMoved, lumberjack);
    }

    private void TakeOffUpTo(int deducted)
    {
        var step = deducted - _hireDeducted;
        if (step == 0) return;
        _hireDeducted = deducted;
        _totalMoney.Value -= step;
    }

    /// <summary>Where a new lumberjack should stand near: the crew's middle, or the spawn point for a crew of one or none.</summary>
    /// <summary>Of the free tiles nearly as near the crew as the nearest, those further off than this are not taken.</summary>
    private const float SeenTileSlack = 1.9f;

    /// <summary>
    /// The free tile nearest <paramref name="anchor"/>, unless the hut hides a new lumberjack standing there: then
    /// the nearest free tile where it is seen, if one lies about as near (within a tile's step further).
    /// </summary>
    internal Tile? SeenTileNear(Vector3 anchor)
    {
        var board = IGameContext.Instance?.HexGridSpawner;
        var nearest = board?.GetClosestUnoccupiedTileToPosition(anchor);
        if (board is null || nearest is null || !HiddenByTheHut(nearest)) return nearest;
        var limit = Vector3.Distance(nearest.Transform.Position, anchor) + SeenTileSlack;
        Tile? best = null;
        var bestDistance = float.MaxValue;
        foreach (var row in board.HexTiles)
            foreach (var tile in row)
            {
                if (!tile.IsPresent() || tile.IsOccupied) continue;
                var d = Vector3.Distance(tile.Transform.Position, anchor);
                if (d > limit || d >= bestDistance || HiddenByTheHut(tile)) continue;
                best = tile;
                bestDistance = d;
            }
        return best ?? nearest;
    }

    /// <summary>Whether the hut stands between the camera and a lumberjack's chest on the tile.</summary>
    private bool HiddenByTheHut(Tile tile)
    {
        var camera = Scene.MainCamera();
        if (camera is null) return false;
        if (_shopMask == 0) _shopMask = Scene.Layers.GetMask(LumberjackController.ShopLayer);
        var chest = tile.Transform.Position + Vector3.UnitY * 0.9f;
        var from = camera.Transform.Position;
        var to = chest - from;
        var length = to.Length();
        if (length < 1e-3f) return false;
        return Scene.Physics.Raycast(new Ray(from, to / length), length, _shopMask, true, out _);
    }

    private int _shopMask;

    internal Vector3 GetSpawnAnchor()
    {
        var crew = Scene.FindAll(results: _crewFound);
        var count = crew.Count;
        var sum = Vector3.Zero;
        foreach (var l in crew) sum += l.Rigidbody.Transform.Position;
        crew.Clear();
        if (count >= 2) return sum / count;
        var spawn = Scene.FindWithTag(SpawnTag);
        return spawn is not null ? spawn.Transform.Position : -2f * Vector3.UnitZ;
    }

    /// <summary>Plays the spawn burst on <paramref name="target"/>, following it, in <paramref name="color"/>.</summary>
    public void PlaySpawnEffect(Transform target, Color color)
    {
        var pool = _spawnEffectObjectPool;
        if (pool is null) return;
        var effect = pool.Get();
        effect.Transform.SetParent(target, worldPositionStays: false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalRotation = Quaternion.Identity;
        _particles.Clear();
        effect.GetComponentsInChildren(includeInactive: false, _particles);
        foreach (var p in _particles)
        {
            p.StartColor = color;
            p.SimulationSpace = ParticleSimulationSpace.Local;
        }
        _particles.Clear();
        Tween.DelayedCall(Scene, SpawnEffectSeconds, _spawnEffectOver, effect);
    }

    private void SpawnEffectOver(SceneObject effect)
    {
        var pool = _spawnEffectObjectPool;
        if (pool.IsPresent() && pool!.IsActive(effect)) pool.Release(effect);
    }

    // ----- saved crews -----

    /// <summary>Rebuilds the saved lumberjacks; a record whose class is not in the progression is skipped.</summary>
    public void SpawnFromLumberjackData(List<LumberjackData> lumberjacks)
    {
        _lumberjacks.Clear();
        if (_lumberjackObjectPool is null) return;
        foreach (var record in lumberjacks)
        {
            var level = record.lumberjackClassLevel;
            if (level < 0 || level >= _lumberjackClasses.Count)
            {
                Scene.Log.Warning($"Skipped a saved lumberjack: class level {level} is outside the {_lumberjackClasses.Count} classes.");
                continue;
            }
            var o = _lumberjackObjectPool.Get();
            var lumberjack = o.GetComponent<LumberjackController>()
                ?? throw new InvalidOperationException($"Pool '{_lumberjackObjectPool.Name}' builds objects without a lumberjack.");
            o.Transform.Position = record.position;
            lumberjack.AutoInit = false;
            lumberjack.SetClass(_lumberjackClasses[level]);
            lumberjack.LogCount = Math.Max(0, record.logCount);
            lumberjack.Init(0f);
            _lumberjacks.Add(lumberjack);
        }
    }

    public void FindExistingLumberjacks() => _lumberjacks = Scene.FindAll<LumberjackController>();

    public void RemoveLumberjack(LumberjackController lumberjack) => _lumberjacks.Remove(lumberjack);

    /// <summary>Destroys every known lumberjack outright (not back to the pool) and forgets them.</summary>
    public void ClearLumberjacks()
    {
        foreach (var l in _lumberjacks.ToArray())
            if (l.IsPresent()) l.SceneObject.Destroy();
        _lumberjacks.Clear();
    }
}
