/*
 * Exercises a camera's projection, view volume and matrices, the scene's choice of main camera,
 * and renderer visibility, using a fixed 540 by 960 screen. xUnit builds a new instance for each
 * test case, so the scene and screen start fresh and a test may alter either. Cameras come from
 * MakeCamera with one shared pose and lens, on which the pixel and depth numbers below depend.
 * Several tests reach the same answer by two routes, such as planes against projected pixels, so a
 * change to one route alone shows up.
 */
using System.Numerics;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Held as a field as well as passed to the scene, because one test narrows it after the camera
    /// has already answered a query.
    /// </summary>
    private readonly FixedScreen _screen = new(540, 960);
    private readonly Scene _scene;

    public CameraTests() => _scene = new Scene(new SceneServices { Screen = _screen });

    public void Dispose() => _scene.Dispose();

    /// <summary>A camera above and behind the origin, looking down at it.</summary>
    private Camera MakeCamera(string tag = Camera.MainCameraTag)
    {
        // At a 52 degree pitch and a height of 12, the view axis meets the ground about 12 / sin
        // 52° ≈ 15.2 units away, so points near the origin are well inside the 0.3 to 200 depth
        // range.
        var o = new SceneObject(_scene, "Camera") { Tag = tag };
        o.Transform.Position = new Vector3(1f, 12f, -9f);
        o.Transform.Rotation = MathUtil.FromEuler(52f, 10f, 0f);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Near = 0.3f;
        camera.Far = 200f;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1f, 4f)]
    [InlineData(-1f, 0.5f, -1f)]
    [InlineData(2f, -1f, 12f)]
    public void A_point_in_front_lands_on_screen_and_the_ray_through_its_pixel_passes_through_it(float x, float y, float z)
    {
        var camera = MakeCamera();
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);

        Assert.InRange(screen.X, 0f, 540f);
        Assert.InRange(screen.Y, 0f, 960f);
        // Screen Z is depth along the view axis, not straight-line distance, hence the cosine. For
        // the origin the distance is √226 ≈ 15.03 and the depth is somewhat less.
        Assert.Equal(Vector3.Distance(camera.Transform.Position, world) * CosToAxis(camera, world), screen.Z, 3);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The dot product is a distance along the ray only because the direction has unit length.
        // It picks the ray's closest point to the world point, so a ray that misses leaves a gap
        // for the next check to catch.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near.Equal(world, ray.GetPoint(along), 1e-3f);
        // The round trip needs the depth in Z as well; X and Y alone only fix a ray.
        Near.Equal(world, camera.ScreenToWorldPoint(screen), 1e-3f);
    }

    private static float CosToAxis(Camera camera, Vector3 world)
    {
        var to = Vector3.Normalize(world - camera.Transform.Position);
        return Vector3.Dot(to, camera.Transform.Forward);
    }

    [Fact]
    public void Screen_points_follow_the_screen_axes_and_the_matrices_agree_with_them()
    {
        var camera = MakeCamera();
        var t = camera.Transform;
        var ahead = t.Position + t.Forward * 10f;

        var centre = camera.WorldToScreenPoint(ahead);
        // A point straight ahead lands in the middle: 540 / 2 = 270 and 960 / 2 = 480.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(camera.WorldToScreenPoint(ahead + t.Right).X > centre.X + 1f);
        Assert.True(camera.WorldToScreenPoint(ahead + t.Up).Y > centre.Y + 1f);
        // The top edge of the screen is half the vertical field of view above the axis.
        var top = t.Position + Vector3.Transform(new Vector3(0f, MathF.Tan(25f * MathUtil.Deg2Rad), 1f) * 10f, t.Rotation);
        // Half of the 50 degree lens is 25 degrees, so at depth 10 the point sits 10 × tan 25° ≈
        // 4.66 above the axis. Y grows upward, which puts the top edge at 960 and not at 0.
        Assert.Equal(960f, camera.WorldToScreenPoint(top).Y, 1);

        // The clip depth the program draws with runs from −1 on the near plane to +1 on the far plane.
        foreach (var (depth, expected) in new[] { (camera.Near, -1f), (camera.Far, 1f) })
        {
            // System.Numerics multiplies row vectors from the left, so the view matrix has to come
            // before the projection.
            var clip = Vector4.Transform(new Vector4(t.Position + t.Forward * depth, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
            Assert.Equal(expected, clip.Z / clip.W, 3);
            // Clip W carries the positive view depth, which is what makes the division by W shrink
            // distant things.
            Assert.Equal(depth, clip.W, 3);
        }
    }

    [Fact]
    public void A_triangle_facing_the_camera_is_clockwise_on_screen()
    {
        var camera = MakeCamera();
        var mesh = MeshShapes.Box(Vector3.One);
        var eye = camera.Transform.Position;
        // Counts the triangles checked, so the test cannot pass by skipping the whole mesh.
        var facing = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // Triangles turned away from the eye, or edge-on to it, are skipped, since a back face
            // shows the opposite winding.
            if (Vector3.Dot(mesh.Normals[mesh.Indices[i]], eye - a) <= 0) continue;
            facing++;
            var sa = camera.WorldToScreenPoint(a);
            var sb = camera.WorldToScreenPoint(b);
            var sc = camera.WorldToScreenPoint(c);
            // Twice the signed area, from a 2D cross product. With y up, (0,0), (0,1), (1,0) runs
            // clockwise and gives 0 × 0 − 1 × 1 = −1.
            var signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            Assert.True(signedArea < 0, "front faces must come out clockwise (negative area with y up)");
        }
        Assert.True(facing > 0);
    }

    /// <summary>
    /// The first value only labels the case. The far box lies roughly along the view axis about 510
    /// deep, so it is the 200 far plane that rejects it. The last box encloses the camera itself,
    /// which a test looking only for corners in view could wrongly drop.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "inside", new Vector3(-0.5f), new Vector3(0.5f), true },
        { "behind the camera", new Vector3(0f, 14f, -20f), new Vector3(2f, 16f, -18f), false },
        { "beside the view", new Vector3(60f, 0f, 0f), new Vector3(62f, 2f, 2f), false },
        { "beyond the far plane", new Vector3(-1f, -400f, 300f), new Vector3(1f, -398f, 302f), false },
        { "straddling the left edge", new Vector3(-30f, -1f, -1f), new Vector3(0f, 1f, 1f), true },
        { "around the camera", new Vector3(-1f, 11f, -10f), new Vector3(3f, 13f, -8f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_box_test_keeps_boxes_that_reach_into_the_view_volume(string _, Vector3 min, Vector3 max, bool expected)
    {
        var camera = MakeCamera();
        Assert.Equal(expected, camera.TestBoxInView(new Bounds(min, max)));
    }

    /// <summary>
    /// The box is tested once before the change and again after it, so a view volume remembered
    /// from the first query and not refreshed would fail here.
    /// </summary>
    [Theory]
    [InlineData("its parent moves")]
    [InlineData("it turns")]
    [InlineData("its lens narrows")]
    [InlineData("its far plane comes in")]
    [InlineData("its near plane goes out")]
    [InlineData("the screen gets narrower")]
    public void What_the_camera_sees_follows_every_change_after_it_was_asked(string change)
    {
        var rig = new SceneObject(_scene, "Rig");
        var camera = MakeCamera();
        // Keeping the world pose means the camera still looks from where MakeCamera put it, while
        // later moves of the rig carry it along.
        camera.Transform.SetParent(rig.Transform, worldPositionStays: true);
        // A small box near the left edge of the view, 15 in front of the camera.
        var near = camera.ScreenToWorldPoint(new Vector3(20f, 480f, 15f));
        var box = Bounds.FromCenterSize(near, new Vector3(0.1f));
        Assert.True(camera.TestBoxInView(box));

        // Each change alone must push the box out. It sits at depth 15, about 3.6 left of the
        // axis: a far plane at 10 or a near plane at 20 excludes it by depth, while a 20 degree
        // lens or a 200 pixel width leaves only about 1.5 units of half-width there.
        switch (change)
        {
            case "its parent moves": rig.Transform.Position += new Vector3(30f, 0f, 0f); break;
            case "it turns": camera.Transform.Rotation = MathUtil.FromEuler(52f, 40f, 0f); break;
            case "its lens narrows": camera.FieldOfView = 20f; break;
            case "its far plane comes in": camera.Far = 10f; break;
            case "its near plane goes out": camera.Near = 20f; break;
            // No member of the camera is touched here, so it has to pick up the new width from the
            // screen.
            case "the screen gets narrower": _screen.Width = 200; break;
        }

        Assert.False(camera.TestBoxInView(box));
        // The caller supplies the storage, with room for ViewPlane.Count planes, and GetViewPlanes
        // fills it. These planes must give the same verdict as the camera's own box test.
        Span<ViewPlane> planes = stackalloc ViewPlane[ViewPlane.Count];
        camera.GetViewPlanes(planes);
        Assert.False(ViewPlane.TestBox(planes, box));
        Assert.Equal(camera.ViewMatrix * camera.ProjectionMatrix, camera.ViewProjectionMatrix);
    }

    [Fact]
    public void The_view_planes_contain_exactly_the_points_that_project_onto_the_screen()
    {
        var camera = MakeCamera();
        Span<ViewPlane> planes = stackalloc ViewPlane[ViewPlane.Count];
        camera.GetViewPlanes(planes);
        // The fixed seed gives the same 500 points on each run, so a failure can be repeated.
        var random = new RandomSource(7);
        for (var i = 0; i < 500; i++)
        {
            var p = new Vector3(random.Range(-40f, 40f), random.Range(-20f, 30f), random.Range(-30f, 50f));
            var inside = true;
            // The planes face inward: a point is inside when its signed distance to each of them
            // is zero or more.
            foreach (var plane in planes) inside &= plane.GetDistanceToPoint(p) >= 0;
            var s = camera.WorldToScreenPoint(p);
            // The depth limits matter as much as the pixel limits, because a point behind the
            // camera can still divide out to X and Y values within the screen.
            var onScreen = s.Z >= camera.Near && s.Z <= camera.Far && s.X is >= 0 and <= 540 && s.Y is >= 0 and <= 960;
            Assert.Equal(onScreen, inside);
            Assert.Equal(onScreen, camera.IsPointInView(p));
        }
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_camera_on_an_active_object_tagged_for_it()
    {
        Assert.Null(_scene.MainCamera());
        // Created before the tagged cameras, so being first in the scene is shown not to be enough
        // without the tag.
        var other = MakeCamera(tag: "Untagged");
        Assert.Null(_scene.MainCamera());

        var first = MakeCamera();
        var second = MakeCamera();
        Assert.Same(first, _scene.MainCamera());

        first.Enabled = false;
        Assert.Same(second, _scene.MainCamera());
        second.SceneObject.SetActive(false);
        Assert.Null(_scene.MainCamera());
        // The second camera's object is still inactive, so the first is again the only tagged
        // candidate.
        first.Enabled = true;
        Assert.Same(first, _scene.MainCamera());
        Assert.NotSame(other, _scene.MainCamera());
    }

    [Fact]
    public void The_visibility_pass_marks_renderers_whose_world_bounds_meet_the_view()
    {
        var camera = MakeCamera();
        camera.SceneObject.AddComponent<RenderVisibility>();
        var library = new MeshLibrary();
        MeshRenderer Place(Vector3 at, bool active = true)
        {
            var o = new SceneObject(_scene, "Thing", active: active);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = library.Cube;
            return r;
        }
        var seen = Place(Vector3.Zero);
        var aside = Place(new Vector3(80f, 0f, 0f));
        // Placed exactly where the visible one stands, so only its inactive object can explain the
        // different result.
        var hidden = Place(Vector3.Zero, active: false);
        var clock = new SimulatedClock(_scene);

        clock.Frame();
        Assert.True(seen.IsVisible);
        Assert.False(aside.IsVisible);
        Assert.False(hidden.IsVisible);

        // Moving a renderer moves its world bounds with it; a disabled renderer is never visible.
        aside.Transform.Position = new Vector3(2f, 0f, 2f);
        seen.Enabled = false;
        clock.Frame();
        Assert.True(aside.IsVisible);
        Assert.False(seen.IsVisible);

        // Read, not stored by a pass: between frames it follows a renderer or a camera that moves.
        aside.Transform.Position = new Vector3(80f, 0f, 0f);
        Assert.False(aside.IsVisible);
        // The camera moves by the same 80 units as the renderer, which restores the offset the
        // first cube had from it at the start. No frame runs in between.
        camera.Transform.Position += new Vector3(80f, 0f, 0f);
        Assert.True(aside.IsVisible);
    }
}
