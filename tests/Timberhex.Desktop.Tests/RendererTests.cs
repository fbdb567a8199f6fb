using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.Scene;

namespace Timberhex.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RendererTests
{
    private static Camera AddCamera(Scene scene, Vector3 position, Vector3 target)
    {
        var o = new SceneObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.LookAt(target);
        return o.AddComponent<Camera>();
    }

    private static MeshRenderer AddBox(Scene scene, MeshLibrary meshes, Vector3 position, float size, Color color, bool unlit = true)
    {
        var o = new SceneObject(scene, "Box");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = meshes.Cube;
        r.SharedMaterial = new Material("box", color) { Unlit = unlit };
        r.CastShadow = false;
        return r;
    }

    [WindowFact]
    public void A_world_point_is_drawn_where_the_camera_projects_it_not_mirrored()
    {
        Display.Require();
        Camera? camera = null;
        var points = new[] { new Vector3(2.2f, 0.4f, 1.5f), new Vector3(-1.8f, 1.6f, -0.5f) };
        var frame = RenderHarness.Render(320, 480, scene =>
        {
            var meshes = new MeshLibrary();
            camera = AddCamera(scene, new Vector3(0, 6, -9), Vector3.Zero);
            AddBox(scene, meshes, points[0], 0.3f, Color.Red);
            AddBox(scene, meshes, points[1], 0.3f, Color.Green);
        });

        var red = frame.Centroid(static (r, g, b) => r > 200 && g < 60 && b < 60);
        var green = frame.Centroid(static (r, g, b) => g > 200 && r < 60 && b < 60);
        foreach (var (found, point) in new[] { (red, points[0]), (green, points[1]) })
        {
            var expected = camera!.WorldToScreenPoint(point);
            Assert.True(found.Count > 20, $"the box at {point} is not on screen");
            // Screen points count from the bottom, image rows from the top.
            Assert.InRange(found.X, expected.X - 3, expected.X + 3);
            Assert.InRange(found.Y, frame.Height - expected.Y - 3, frame.Height - expected.Y + 3);
        }
    }
}
