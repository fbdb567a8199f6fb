using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Game.Trees;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>
/// The tree indicators of a game built with <see cref="TestGameOptions.Indicators"/>: the camera held still 20 units
/// above the origin looking straight down (screen right is world +x, screen up is world +z, the same pixels per unit
/// on both axes), and the indicators with their default paddings (95, 300, 500) in screen pixels. Trees are planted
/// by hand into the tree spawner's list.
/// </summary>
internal sealed class TestIndicators
{
    public const int Width = 1080;
    public const int Height = 1920;
    public const float CameraHeight = 20f;

    private readonly TestGame _game;

    public TestIndicators(TestGame game)
    {
        _game = game;
        var camera = game.World.Camera;
        camera.SceneObject.GetComponent<FramingCamera>()!.Enabled = false;
        camera.Transform.Position = new Vector3(0f, CameraHeight, 0f);
        camera.Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
        Handler = game.Scene.FindAll<TreeIndicatorHandler>().Single();
        Handler._indicatorPaddingX = 95f;
        Handler._indicatorPaddingTop = 300f;
        Handler._indicatorPaddingBottom = 500f;
        // Paddings in screen pixels unless a test gives them the interface's scale.
        Handler._paddingCanvas = null;
        Pool = Handler._treeIndicatorPool!;
    }

    public TreeIndicatorHandler Handler { get; }
    public ObjectPool Pool { get; }

    /// <summary>Ground units that span one pixel on the screen, at the ground.</summary>
    public static float UnitsPerPixel => CameraHeight * MathF.Tan(25f * MathF.PI / 180f) / (Height / 2f);

    public IReadOnlyDictionary<TreeIndicatorHandler.IndicatorDirection, TreeIndicatorHandler.TreeIndicator> Markers => Handler.TreeIndicators;

    /// <summary>The objects taken from the marker pool and not given back (shrinking ones included).</summary>
    public int MarkersOut => Pool.ActiveObjects.Count;

    /// <summary>A tree of the first authored kind standing at <paramref name="position"/>, listed as one of the level's trees.</summary>
    public DestructableTree Plant(Vector3 position)
    {
        var template = _game.World.TreeKinds[0].Template;
        var o = template.Instantiate(_game.Scene, position, Quaternion.Identity, null, placeInWorld: true);
        var tree = o.GetComponent<DestructableTree>()!;
        _game.World.TreeSpawner.Trees.Add(tree);
        return tree;
    }

    /// <summary>A tree on the ground <paramref name="distance"/> units from the middle, at a screen angle of <paramref name="degrees"/>.</summary>
    public DestructableTree PlantAt(float distance, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return Plant(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * distance);
    }
}
