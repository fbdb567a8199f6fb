using System.Numerics;
using Timberhex.Game.Contracts;
using Timberhex.Game.Feedback;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Trees;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Authoring;

/// <summary>
/// Builds the authored scene: shared values, camera and rig, game manager, board, forest, crew, shop,
/// interface and the level catalogue, wired the way the game's components expect.
/// </summary>
internal static class GameSceneBuilder
{
    public static AuthoredScene Build(Scene scene, GameOptions options)
    {
        scene.MakeCurrent();
        var world = new AuthoredScene(scene, options);

        BuildCamera(world);
        world.Pools = new SceneObject(scene, "Pools").Transform;
        world.Canvas = UiFactory.Canvas(scene).Transform;
        world.TileTemplate = BoardAuthoring.TileTemplate(world);
        world.HexGridSpawner = BoardAuthoring.Spawner(world);
        BoardAuthoring.Water(world);

        world.LevelContainer = new SceneObject(scene, "Level Container").Transform;
        world.CentralPoint = new SceneObject(scene, "Central Point").Transform;
        world.SpawnPoint = new SceneObject(scene, "Spawn") { Tag = "Spawn" };
        world.SpawnPoint.Transform.Position = new Vector3(0, 0, -2.6f);

        var treeSpawnerObject = new SceneObject(scene, "Tree Spawner");
        world.TreeSpawner = treeSpawnerObject.AddComponent<TreeSpawner>();
        TreeAuthoring.Build(world);

        var hiringObject = new SceneObject(scene, "Hiring Handler");
        world.HiringHandler = hiringObject.AddComponent<HiringHandler>();
        LumberjackAuthoring.Build(world);

        ShopAuthoring.Build(world);
        InputAuthoring.Build(world);
        LevelCatalogue.Build(world);
        BuildGameManager(world);
        // Before the recorder, which reads the stars it gives each completed level.
        world.LevelRecords = RecordsAuthoring.Build(world);
        // Subscribed after the game manager, so it sees each level counted before it records it.
        var recorder = new SceneObject(scene, "Level Recorder", active: false).AddComponent<LevelRecorder>();
        recorder._totalMoney = world.TotalMoney;
        recorder.SceneObject.SetActive(true);
        world.LevelRecorder = recorder;
        TreeIndicatorAuthoring.Build(world);
        // Before the screens and the pause panel, which open it.
        world.ClassCollection = ClassAuthoring.Build(world);
        world.UpgradeScreen = UpgradeAuthoring.Build(world);
        world.Screens = ScreenAuthoring.Build(world);
        IslandCardAuthoring.Build(world);
        FeedbackAuthoring.Build(world);
        TutorialAuthoring.Build(world);
        // Over everything else on the canvas, and before the sound so its buttons click too.
        world.Pause = PauseAuthoring.Build(world);
        SoundAuthoring.Build(world);
        TutorialAuthoring.KeepHintOffTheHud(world);
        // Last, so nothing on the canvas covers it; it takes no pointer.
        world.SaveNotice = SaveNoticeAuthoring.Build(world);
        return world;
    }

    private static void BuildCamera(AuthoredScene world)
    {
        var o = new SceneObject(world.Scene, "Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 16, -13);
        o.Transform.Rotation = MathUtil.FromEuler(52, 0, 0);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromHex("#9ED8F0");
        o.AddComponent<RenderVisibility>();
        var group = o.AddComponent<TargetGroup>();
        var framing = o.AddComponent<FramingCamera>();
        framing.Group = group;
        framing.Camera = camera;
        framing.Pitch = 52f;
        framing.MinDistance = 14.5f;
        // Far enough to hold the longest islands end to end in a portrait window: a crew split between both ends
        // stays on the screen (and within the bot's reach).
        framing.MaxDistance = 110f;
        framing.Padding = 0.4f;
        framing.Damping = 0.45f;
        var handler = o.AddComponent<CameraHandler>();
        handler._targetGroup = group;
        handler._virtualCamera = framing;
        world.Camera = camera;
    }

    private static void BuildGameManager(AuthoredScene world)
    {
        var o = new SceneObject(world.Scene, "Game Manager", active: false);
        var manager = o.AddComponent<GameManager>();
        manager.levelIndexOverride = world.Options.LevelOverride;
        manager._levelContainer = world.LevelContainer;
        manager._currentLevelIndex = world.CurrentLevelIndex;
        manager._hireLevel = world.HireLevel;
        manager._debugMode = true;
        manager._levelCollections = world.LevelCollections;
        manager._treeSpawner = world.TreeSpawner;
        manager._hexGridSpawner = world.HexGridSpawner;
        manager._centralPoint = world.CentralPoint;
        manager._totalMoney = world.TotalMoney;
        manager._levelTally = world.LevelTally;
        manager._unitCount = world.UnitCount;
        manager._gameCanvas = world.Canvas;
        manager._tutorialEnabled = world.TutorialEnabled;
        manager._woodHardness = world.WoodHardness;
        manager._woodHardnessByLevel = world.Data.WoodHardness;
        world.HiringHandler._woodHardness = world.WoodHardness;
        world.GameManager = manager;
        o.SetActive(true);
    }
}
