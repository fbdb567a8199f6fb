using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Trees;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Authoring;

/// <summary>
/// Everything the authored scene is made of, built once by <see cref="GameSceneBuilder"/>: the shared values,
/// the meshes and materials, and the objects that the subsystems' authoring wires together.
/// </summary>
public sealed class AuthoredScene
{
    internal AuthoredScene(Scene scene, GameOptions options)
    {
        Scene = scene;
        Options = options;
        Data = options.Data ?? GameData.LoadShipped();
    }

    public Scene Scene { get; }
    public GameOptions Options { get; }
    /// <summary>The values a designer tunes, read from the data files.</summary>
    public GameData Data { get; }
    public MeshLibrary Meshes { get; } = new();
    public Palette Palette { get; } = new();

    // Shared values, referenced by several components.
    public SharedInt TotalMoney { get; } = new("totalMoney", GameManager.DefaultMoney);
    public SharedInt HireCost { get; } = new("hireCost", 10);
    public SharedInt HireLevel { get; } = new("hireLevel", 1);
    public SharedInt LogValue { get; } = new("logValue", 1);
    /// <summary>Extra damage of every swing in percent, from the lasting upgrades.</summary>
    public SharedFloat ChopBonus { get; } = new("chopBonus");
    /// <summary>The class a hire arrives in (0 is the first), from the lasting upgrades.</summary>
    public SharedFloat RecruitClass { get; } = new("recruitClass");
    /// <summary>What a swing's damage is divided by on the island in play: later islands' wood is harder.</summary>
    public SharedFloat WoodHardness { get; } = new("woodHardness", 1f);
    public SharedFloat CurrencyCollectTime { get; } = new("currencyCollectTime", 0.6f);
    public SharedInt CurrentLevelIndex { get; } = new("currentLevelIndex");
    /// <summary>Share of the level's trees cut down, from 0 to 1.</summary>
    public SharedFloat LevelProgress { get; } = new("levelProgress");
    public SharedInt UnitCount { get; } = new("unitCount");
    public SharedBool TutorialEnabled { get; } = new("tutorialEnabled", true);
    /// <summary>Coins and seconds of the level being played: restored and saved by the manager, counted by the screens.</summary>
    public Flow.LevelTally LevelTally { get; } = new();

    // Scene objects every subsystem reaches.
    public GameManager GameManager { get; internal set; } = null!;
    /// <summary>The completed levels since start, in order (run report, balancing).</summary>
    public LevelRecorder LevelRecorder { get; internal set; } = null!;
    public HexGridSpawner HexGridSpawner { get; internal set; } = null!;
    public TreeSpawner TreeSpawner { get; internal set; } = null!;
    public HiringHandler HiringHandler { get; internal set; } = null!;
    public Camera Camera { get; internal set; } = null!;
    /// <summary>The keyboard's and the pad's ring on the board.</summary>
    public Input.BoardCursor? BoardCursor { get; internal set; }
    /// <summary>Parent of the pools of the scene.</summary>
    public Transform Pools { get; internal set; } = null!;
    /// <summary>Parent of the screen-space interface.</summary>
    public Transform Canvas { get; internal set; } = null!;
    /// <summary>Where the badges over the board (full, sell, class numbers, flying coins) are drawn: on the canvas, under the tutorial.</summary>
    public Transform BadgeLayer { get; internal set; } = null!;
    public Feedback.SaveFailureNotice SaveNotice { get; internal set; } = null!;
    public Transform LevelContainer { get; internal set; } = null!;
    public Transform CentralPoint { get; internal set; } = null!;
    public SceneObject SpawnPoint { get; internal set; } = null!;
    /// <summary>The scene's own shop, shown for generated and restored levels.</summary>
    public SceneObject? SceneShop { get; internal set; }
    public GameScreens Screens { get; internal set; } = null!;
    public GamePause Pause { get; internal set; } = null!;
    public LastingUpgrades LastingUpgrades { get; internal set; } = null!;
    public UpgradeScreen UpgradeScreen { get; internal set; } = null!;
    public ClassCollection ClassCollection { get; internal set; } = null!;
    public LevelRecords LevelRecords { get; internal set; } = null!;

    // Authored assets, filled in by the subsystems' authoring.
    public List<TreeTemplate> TreeKinds { get; } = new();
    public List<LumberjackClass> LumberjackClasses { get; } = new();
    public List<LevelCollection> LevelCollections { get; } = new();
    /// <summary>Builds a shop object (the scene's and the hand-made layouts' shops); set by the shop authoring.</summary>
    public Template? ShopTemplate { get; internal set; }
    /// <summary>Builds one land tile; set by the board authoring.</summary>
    public Template TileTemplate { get; internal set; } = null!;
}
