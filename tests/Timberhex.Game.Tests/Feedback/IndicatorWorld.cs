using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Feedback;
using Timberhex.Game.Session;
using Timberhex.Game.Trees;
using Timberhex.Platform.Timing;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>
/// The authored scene on a 1080 × 1920 screen with no level loaded, the camera held still 20 units above the
/// origin looking straight down (screen right is world +x, screen up is world +z, the same pixels per unit on
/// both axes), and the tree indicators with their default paddings (95, 300, 500). Trees are planted by hand
/// into the tree spawner's list.
/// </summary>
internal sealed class IndicatorWorld : IDisposable
{
    public const int Width = 1080;
    public const int Height = 1920;
    public const float CameraHeight = 20f;

    public IndicatorWorld()
    {
        Scene = new Scene(new SceneServices { Screen = new FixedScreen(Width, Height) }, seed: 7);
        World = GameSceneBuilder.Build(Scene, new GameOptions());
        World.SceneShop?.SetActive(false);
        // No level is loaded: the trees are the test's own.
        World.Screens.SceneObject.SetActive(false);
        var camera = World.Camera;
        camera.SceneObject.GetComponent<FramingCamera>()!.Enabled = false;
        camera.Transform.Position = new Vector3(0f, CameraHeight, 0f);
        camera.Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
        Handler = Scene.FindAll<TreeIndicatorHandler>().Single();
        Handler._indicatorPaddingX = 95f;
        Handler._indicatorPaddingTop = 300f;
        Handler._indicatorPaddingBottom = 500f;
        // Paddings in screen pixels unless a test gives them the interface's scale.
        Handler._paddingCanvas = null;
        Pool = Handler._treeIndicatorPool!;
        // One fixed step per frame, so "the next fixed step" is "the next frame".
        Clock = new SimulatedClock(Scene, frameTime: 0.02f);
        Clock.Frame();
    }

    public Scene Scene { get; }
    public AuthoredScene World { get; }
    public SimulatedClock Clock { get; }
    public TreeIndicatorHandler Handler { get; }
    public ObjectPool Pool { get; }
    public Camera Camera => World.Camera;

    /// <summary>Ground units that span one pixel on the screen, at the ground.</summary>
    public static float UnitsPerPixel => CameraHeight * MathF.Tan(25f * MathF.PI / 180f) / (Height / 2f);

    public IReadOnlyDictionary<TreeIndicatorHandler.IndicatorDirection, TreeIndicatorHandler.TreeIndicator> Markers => Handler.TreeIndicators;

    /// <summary>A tree of the first authored kind standing at <paramref name="position"/>, listed as one of the level's trees.</summary>
    public DestructableTree Plant(Vector3 position)
    {
        var template = World.TreeKinds[0].Template;
        var o = template.Instantiate(Scene, position, Quaternion.Identity, null, placeInWorld: true);
        var tree = o.GetComponent<DestructableTree>()!;
        World.TreeSpawner.Trees.Add(tree);
        return tree;
    }

    /// <summary>A tree on the ground <paramref name="distance"/> units from the middle, at a screen angle of <paramref name="degrees"/>.</summary>
    public DestructableTree PlantAt(float distance, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return Plant(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * distance);
    }

    /// <summary>The objects taken from the marker pool and not given back (shrinking ones included).</summary>
    public int MarkersOut => Pool.ActiveObjects.Count;

    public void Run(double seconds) => Clock.Run(seconds);

    public void Dispose() => Scene.Dispose();
}
