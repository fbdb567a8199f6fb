/*
 * Checks the scene renderer by the pixels and counters it leaves behind. A test passes a callback
 * that fills a scene; RenderHarness.Render runs it on the harness's own thread, opens a real
 * window, runs the asked number of frames and returns the last one with its stats. The test then
 * counts pixels of a given colour, or finds their mean position, and compares that with what the
 * scene's geometry predicts. The two helpers supply the camera and plain boxes for the 3D scenes,
 * while the interface tests draw a canvas with no camera at all.
 */
using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RendererTests
{
    /// <summary>
    /// Places the camera before turning it, since the direction to the target depends on where the
    /// camera stands. The tag marks it as the scene's main camera.
    /// </summary>
    private static Camera AddCamera(Scene scene, Vector3 position, Vector3 target)
    {
        var o = new SceneObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.LookAt(target);
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Boxes are unlit by default, which keeps a drawn pixel near the material's own colour; the
    /// colour thresholds in the tests depend on that. The scale is uniform and shadows are off, so
    /// a caller that wants a flat wall, lighting or a shadow changes the returned renderer
    /// afterwards. The cube comes from the library passed in, so boxes of one scene should share
    /// one library.
    /// </summary>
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
        // The points lie on opposite sides and at different heights and distances, so a picture
        // flipped left to right or top to bottom puts each box well outside the three-pixel
        // tolerance.
        var points = new[] { new Vector3(2.2f, 0.4f, 1.5f), new Vector3(-1.8f, 1.6f, -0.5f) };
        var frame = RenderHarness.Render(320, 480, scene =>
        {
            var meshes = new MeshLibrary();
            // Assigned on the harness's thread and read by the test after Render has returned. By
            // then the scene is disposed, so the projection below must work from what the camera
            // still holds.
            camera = AddCamera(scene, new Vector3(0, 6, -9), Vector3.Zero);
            AddBox(scene, meshes, points[0], 0.3f, Color.Red);
            AddBox(scene, meshes, points[1], 0.3f, Color.Green);
        });

        // The thresholds leave room for blended edge pixels while keeping red, green and the
        // background apart.
        var red = frame.Centroid(static (r, g, b) => r > 200 && g < 60 && b < 60);
        var green = frame.Centroid(static (r, g, b) => g > 200 && r < 60 && b < 60);
        foreach (var (found, point) in new[] { (red, points[0]), (green, points[1]) })
        {
            var expected = camera!.WorldToScreenPoint(point);
            // Checked before the position because the centroid of no pixels is NaN, which would
            // fail the range check without saying that the box is missing.
            Assert.True(found.Count > 20, $"the box at {point} is not on screen");
            // Screen points count from the bottom, image rows from the top.
            Assert.InRange(found.X, expected.X - 3, expected.X + 3);
            // With a height of 480, a point projected to y = 300 is looked for around image row
            // 180.
            Assert.InRange(found.Y, frame.Height - expected.Y - 3, frame.Height - expected.Y + 3);
        }
    }

    [WindowFact]
    public void Every_mesh_is_uploaded_once_and_drawn_in_one_call_per_mesh()
    {
        Display.Require();
        var frame = RenderHarness.Render(320, 480, scene =>
        {
            var meshes = new MeshLibrary();
            AddCamera(scene, new Vector3(0, 10, -10), Vector3.Zero);
            // Thirty cubes in a grid of six by five: the remainder gives x from -2.5 to 2.5 and
            // the integer division gives z from -2 to 2. Each has its own material and colour, so
            // the draw call count below also shows that differing colours do not split a batch.
            for (var i = 0; i < 30; i++)
                AddBox(scene, meshes, new Vector3(i % 6 - 2.5f, 0, i / 6 - 2f), 0.4f, new Color(i / 30f, 0.5f, 1f - i / 30f), unlit: false);
            // AddBox hands out a cube, whose mesh is replaced here. The ten calls to Cylinder have
            // equal arguments and must end up as one uploaded mesh for the count of two to hold.
            for (var i = 0; i < 10; i++)
                AddBox(scene, meshes, new Vector3(i - 4.5f, 1, 3), 0.4f, Color.Yellow, unlit: false).Mesh = meshes.Cylinder(0.5f, 1f, 8);
            AddBox(scene, meshes, new Vector3(0, 2, 0), 0.5f, Color.White, unlit: true);
        });

        // 30 cubes, 10 cylinders and the one unlit cube.
        Assert.Equal(41, frame.Stats.Instances);
        Assert.Equal(2, frame.Stats.GpuMeshes);
        Assert.Equal(3, frame.Stats.DrawCalls); // lit cubes, lit cylinders, the unlit cube
    }

    [WindowFact]
    public void Before_the_island_is_built_the_scenes_meshes_are_uploaded_without_a_pixel_of_them_shown()
    {
        Display.Require();
        var frame = RenderHarness.Render(320, 480, scene =>
        {
            var meshes = new MeshLibrary();
            AddCamera(scene, new Vector3(0, 10, -10), Vector3.Zero);
            // A template: inactive, as the game's are until a level clones them; red and right in view if it were drawn.
            var template = AddBox(scene, meshes, Vector3.Zero, 4f, Color.Red, unlit: true);
            // Being inactive keeps the box out of the drawn instances but must not keep its mesh
            // from being uploaded: the counters below expect one mesh and no instance.
            template.SceneObject.SetActive(false);
        }, frames: 4);

        Assert.Equal(1, frame.Stats.GpuMeshes);
        Assert.Equal(0, frame.Stats.Instances);
        Assert.Equal(0, frame.Count((r, g, b) => r > 200 && g < 60 && b < 60));
    }

    [WindowFact]
    public void A_frame_allocates_nothing_once_its_scene_has_been_seen()
    {
        Display.Require();
        // The scene mixes the kinds of things the renderer draws, since an allocation in one
        // drawing path shows only if that path runs. Thirty frames leave 27 after the three
        // warm-up frames, which makes three full windows of nine.
        var frame = RenderHarness.Render(320, 480, scene =>
        {
            var meshes = new MeshLibrary();
            AddCamera(scene, new Vector3(0, 8, -8), Vector3.Zero);
            for (var i = 0; i < 12; i++)
            {
                var box = AddBox(scene, meshes, new Vector3(i % 4 - 1.5f, 0, i / 4 - 1f), 0.5f, Color.Gray, unlit: false);
                // Overrides the helper's default so that drawing shadows is part of what is
                // measured.
                box.CastShadow = true;
            }
            // Half transparent, unlike the other boxes here.
            AddBox(scene, meshes, new Vector3(0, 1, 0), 0.5f, Color.Red.WithAlpha(0.5f));
            var glow = AddBox(scene, meshes, new Vector3(1, 1, 0), 0.5f, Color.Green).SceneObject.AddComponent<HighlightEffect>();
            glow.Highlighted = true;
            glow.InnerGlow = true;
            glow.SeeThrough = true;
            var fx = new SceneObject(scene, "Sparks");
            // Thirty frames of a sixtieth of a second last half a second, far less than the five
            // given here and to the trail, so neither effect has run out by the last frame.
            fx.AddComponent<ParticleSystem>().Lifetime = 5f;
            var trail = new SceneObject(scene, "Trail");
            trail.AddComponent<TrailRenderer>().Time = 5f;
            // Keeps the trail's object moving; a trail that stays in one place has no length to
            // draw.
            trail.AddComponent<Mover>();
            var canvas = new SceneObject(scene, "Canvas");
            canvas.AddComponent<Canvas>();
            var label = RectTransform.Create("Label", canvas.Transform);
            // Bold and colour tags and a line break take the text through its markup and layout,
            // not just through plain glyphs.
            label.SceneObject.AddComponent<Timberhex.Platform.UI.Text>().Value = "<b>Level</b> <color=#FFC83D>7</color>\nnext";
            var coin = RectTransform.Create("Coin", canvas.Transform);
            coin.SceneObject.AddComponent<Timberhex.Platform.UI.Image>().Sprite = "coin";
            // A second image on the same object, left without a sprite.
            coin.SceneObject.AddComponent<Timberhex.Platform.UI.Image>();
            // Icons of every kind of shape: discs, rings, polygons given inline, rounded rectangles.
            foreach (var sprite in new[] { "tree", "axe", "lock", "speaker-muted", "star", "arrow", "hand", "lumberjack", "log", "check" })
                RectTransform.Create(sprite, canvas.Transform).SceneObject.AddComponent<Timberhex.Platform.UI.Image>().Sprite = sprite;
            var pill = RectTransform.Create("Pill", canvas.Transform).SceneObject.AddComponent<Timberhex.Platform.UI.Image>();
            pill.CornerRadius = 20f;
            pill.OutlineWidth = 3f;
            pill.OutlineColor = Color.White;
        }, frames: 30);

        // Guards the next check: zero bytes would prove little if the particles, trail and
        // highlight had never been drawn.
        Assert.True(frame.Stats.Particles > 0 && frame.Stats.Trails > 0 && frame.Stats.Highlights > 0, "the effects were not drawn");
        // The value is the least of the three windows, so a stray runtime allocation in one of
        // them does not fail the test, while something allocated on each draw shows in them all
        // and does.
        Assert.Equal(0, frame.DrawAllocatedBytes);
    }

    [WindowFact]
    public void A_highlight_outlines_its_object_and_shows_it_tinted_where_something_hides_it()
    {
        Display.Require();
        var frame = RenderHarness.Render(320, 480, scene =>
        {
            var meshes = new MeshLibrary();
            AddCamera(scene, new Vector3(0, 2, -8), new Vector3(0, 1, 0));
            // The box spans x from -0.6 to 0.6 and the wall, once rescaled, from -1.8 to -0.2. The
            // wall therefore hides the left part of the box and leaves the rest in view, so a
            // single picture holds outline, tint and plain colour.
            var target = AddBox(scene, meshes, new Vector3(0, 1, 0), 1.2f, Color.Red);
            var h = target.SceneObject.AddComponent<HighlightEffect>();
            h.Highlighted = true;
            h.OutlineColor = Color.Yellow;
            h.OutlineWidth = 4f;
            h.SeeThrough = true;
            h.SeeThroughTintColor = Color.Blue;
            // A wall in front of the left half.
            var wall = AddBox(scene, meshes, new Vector3(-1f, 1, -2), 1f, Color.Gray);
            // Replaces the uniform scale from AddBox, making a thin upright slab.
            wall.Transform.LocalScale = new Vector3(1.6f, 3f, 0.2f);
        });

        // Each colour has one source in this scene: yellow the outline, blue the hidden part, red
        // the visible part. The grey wall matches none of them.
        var yellow = frame.Count(static (r, g, b) => r > 200 && g > 200 && b < 60);
        var blue = frame.Count(static (r, g, b) => b > 200 && r < 60 && g < 60);
        var red = frame.Count(static (r, g, b) => r > 200 && g < 60 && b < 60);
        Assert.True(yellow > 100, $"outline: {yellow} pixels");
        Assert.True(blue > 500, $"see-through: {blue} pixels");
        Assert.True(red > 500, $"the visible part: {red} pixels");
    }

    // The tint pass skips figures nothing can stand in front of; each of these is hidden in a way that test
    // must not miss.
    [WindowTheory]
    [InlineData("a wall in front")]
    [InlineData("a roof between it and an eye below")]
    [InlineData("the sea over its lower half")]
    [InlineData("a low wall in front of its lower part")]
    public void A_see_through_figure_is_tinted_whatever_hides_it(string hiddenBy)
    {
        Display.Require();
        var frame = RenderHarness.Render(320, 480, scene =>
        {
            var meshes = new MeshLibrary();
            // The last arm is the sea case, for which no hiding object is added below: a figure of
            // height 1 centred at y = -0.3 reaches from -0.8 to 0.2. In the roof case the eye is
            // at y = -3, z = -6, and its line to the figure's front at y = 2.5, z = -0.5 passes y
            // = 1 at z = -2, inside the roof's depth of -3 to 0.
            var (eye, target, figureAt) = hiddenBy switch
            {
                "a wall in front" => (new Vector3(0, 2, -8), new Vector3(0, 1, 0), new Vector3(0, 1, 0)),
                "a roof between it and an eye below" => (new Vector3(0, -3, -6), new Vector3(0, 2.5f, 0), new Vector3(0, 2.5f, 0)),
                "a low wall in front of its lower part" => (new Vector3(0, 2, -8), new Vector3(0, 1.5f, 0), new Vector3(0, 1, 0)),
                _ => (new Vector3(0, 4, -6), Vector3.Zero, new Vector3(0, -0.3f, 0)),
            };
            AddCamera(scene, eye, target);
            var figure = AddBox(scene, meshes, figureAt, 1f, Color.Red);
            var h = figure.SceneObject.AddComponent<HighlightEffect>();
            h.Highlighted = true;
            h.SeeThrough = true;
            h.SeeThroughTintColor = Color.Blue;
            // This wall is 0.6 wide before a figure 1 wide, so the figure is only partly covered
            // and both its sides stay visible.
            if (hiddenBy == "a wall in front")
                AddBox(scene, meshes, new Vector3(0, 1, -2), 1f, Color.Gray).Transform.LocalScale = new Vector3(0.6f, 3f, 0.2f);
            else if (hiddenBy == "a low wall in front of its lower part")
            {
                // A figure of two parts, the wall below its upper one: only the lower part is tinted.
                var head = AddBox(scene, meshes, new Vector3(0, 2.2f, 0), 0.8f, Color.Red);
                // Makes the head part of the highlighted figure while keeping it at y = 2.2 in the
                // world, above the wall, whose top is at 1.2.
                head.Transform.SetParent(figure.Transform, worldPositionStays: true);
                AddBox(scene, meshes, new Vector3(0, 0.6f, -2), 1f, Color.Gray).Transform.LocalScale = new Vector3(3f, 1.2f, 0.2f);
            }
            else if (hiddenBy == "a roof between it and an eye below")
                // Its top is below the figure's lowest point: only an eye below it lets it come in between.
                AddBox(scene, meshes, new Vector3(0, 1f, -1.5f), 1f, Color.Gray).Transform.LocalScale = new Vector3(4f, 0.2f, 3f);
        });

        var blue = frame.Count(static (r, g, b) => b > 200 && r < 60 && g < 60);
        Assert.True(blue > 300, $"hidden by {hiddenBy}: {blue} tinted pixels");
    }

    [WindowFact]
    public void Figures_of_two_tints_hidden_behind_one_wall_each_show_their_own_tint()
    {
        Display.Require();
        var frame = RenderHarness.Render(320, 480, scene =>
        {
            var meshes = new MeshLibrary();
            AddCamera(scene, new Vector3(0, 2, -8), new Vector3(0, 1, 0));
            // The figures span x from -1.3 to -0.3 and from 0.3 to 1.3, which leaves a gap between
            // them; the wall, 4 wide, covers both.
            foreach (var (x, tint) in new[] { (-0.8f, Color.Blue), (0.8f, Color.Green) })
            {
                var figure = AddBox(scene, meshes, new Vector3(x, 1, 0), 1f, Color.Red);
                var h = figure.SceneObject.AddComponent<HighlightEffect>();
                h.Highlighted = true;
                // Without outlines, the pixels counted below come from the tints alone.
                h.Outline = false;
                h.SeeThrough = true;
                h.SeeThroughTintColor = tint;
            }
            // One wall in front of both.
            AddBox(scene, meshes, new Vector3(0, 1, -2), 1f, Color.Gray).Transform.LocalScale = new Vector3(4f, 3f, 0.2f);
        });

        var blue = frame.Centroid(static (r, g, b) => b > 200 && r < 60 && g < 60);
        var green = frame.Centroid(static (r, g, b) => g > 200 && r < 60 && b < 60);
        Assert.True(blue.Count > 300 && green.Count > 300, $"tinted: {blue.Count} blue, {green.Count} green pixels");
        // Each tint over its own figure: the left one blue, the right one green (the picture's x runs left to
        // right as the world's -x to +x seen from this side).
        Assert.True(Math.Abs(blue.X - green.X) > 40, $"the tints overlap: blue at {blue.X:F0}, green at {green.X:F0}");
        // The figures have the same size and stand symmetrically about the camera, so their counts
        // should be close. A tint that also covered the other figure would have about twice the
        // area.
        Assert.True(blue.Count < 2 * green.Count && green.Count < 2 * blue.Count, $"one tint spread over the other figure: {blue.Count} blue, {green.Count} green");
    }

    [WindowFact]
    public void A_see_through_figure_is_not_tinted_where_one_of_its_own_parts_covers_another()
    {
        Display.Require();
        var frame = RenderHarness.Render(320, 480, scene =>
        {
            var meshes = new MeshLibrary();
            AddCamera(scene, new Vector3(0, 2, -8), new Vector3(0, 1, 0));
            var body = AddBox(scene, meshes, new Vector3(0, 1, 0), 1.2f, Color.Red);
            // An arm in front of the body, part of the same figure.
            var arm = AddBox(scene, meshes, new Vector3(0.3f, 1, -1f), 0.6f, Color.Green);
            // Joins the arm to the body's figure. Keeping the world position also keeps the arm's
            // place and size from being altered by the body's scale of 1.2.
            arm.Transform.SetParent(body.Transform, worldPositionStays: true);
            var h = body.SceneObject.AddComponent<HighlightEffect>();
            h.Highlighted = true;
            h.SeeThrough = true;
            h.SeeThroughTintColor = Color.Blue;
        });

        var blue = frame.Count(static (r, g, b) => b > 200 && r < 60 && g < 60);
        var green = frame.Count(static (r, g, b) => g > 200 && r < 60 && b < 60);
        // Nothing outside the figure stands before it, so a single blue pixel means the arm was
        // taken for something that hides the body.
        Assert.Equal(0, blue);
        Assert.True(green > 200, $"the arm: {green} pixels");
    }

    [WindowFact]
    public void The_interface_is_drawn_where_it_is_anchored_and_scales_with_the_window()
    {
        Display.Require();
        // Both windows have the reference resolution's proportions, at scales of 0.5 and 1, so one
        // scale holds for width and height alike.
        foreach (var (width, height) in new[] { (270, 480), (540, 960) })
        {
            var frame = RenderHarness.Render(width, height, scene =>
            {
                var canvas = new SceneObject(scene, "Canvas");
                canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(540, 960);
                var corner = RectTransform.Create("Bottom left", canvas.Transform);
                // Anchor and pivot are both the bottom-left corner, so the rectangle grows up and
                // to the right from the corner of the window.
                corner.SetAnchor(Vector2.Zero);
                corner.Pivot = Vector2.Zero;
                corner.SizeDelta = new Vector2(100, 50);
                corner.SceneObject.AddComponent<Timberhex.Platform.UI.Image>().Color = Color.Red;
            });

            // 100 x 50 interface units at the bottom-left corner, in pixels of this window (image rows from the top).
            var red = frame.Centroid(static (r, g, b) => r > 200 && g < 60 && b < 60);
            var scale = width / 540.0;
            // At scale 0.5 the rectangle covers 50 x 25 = 1250 pixels with its centre at x = 25
            // and, in a window 480 high, at row 467.5. Five percent and a pixel and a half allow
            // for rounding at the edges.
            Assert.InRange(red.Count, 100 * 50 * scale * scale * 0.95, 100 * 50 * scale * scale * 1.05);
            Assert.InRange(red.X, 50 * scale - 1.5, 50 * scale + 1.5);
            Assert.InRange(red.Y, height - 25 * scale - 1.5, height - 25 * scale + 1.5);
        }
    }

    // The icons of the level-complete card's lines: each is drawn, none left blank.
    [WindowTheory]
    [InlineData("coin")]
    [InlineData("tree")]
    [InlineData("clock")]
    public void A_summary_icon_is_drawn_over_much_of_its_square(string sprite)
    {
        Display.Require();
        var frame = RenderHarness.Render(200, 200, scene =>
        {
            var canvas = new SceneObject(scene, "Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(200, 200);
            var icon = RectTransform.Create(sprite, canvas.Transform);
            icon.SizeDelta = new Vector2(160, 160);
            icon.SceneObject.AddComponent<Timberhex.Platform.UI.Image>().Sprite = sprite;
        });

        // The icon takes 160 of the window's 200 units, so a pixel this near the corner shows the
        // background the icon is compared with.
        var back = frame[2, 2];
        var drawn = frame.Count((r, g, b) => Math.Abs(r - back.R) + Math.Abs(g - back.G) + Math.Abs(b - back.B) > 60);
        // A quarter of the square, 6400 of 25600 pixels: low enough for shapes with gaps, high
        // enough to fail a blank or nearly blank icon.
        Assert.True(drawn > 160 * 160 / 4, $"{sprite}: {drawn} pixels drawn");
    }

    /// <summary>
    /// Swings the object along x between -2 and 2. In the half second the allocation test runs, the
    /// sine's argument reaches about 1.5, so the object travels one way from the middle nearly to x
    /// = 2.
    /// </summary>
    private sealed class Mover : Component
    {
        protected override void OnUpdate() => Transform.Position = new Vector3(MathF.Sin(Scene.Time.Time * 3f) * 2f, 1f, 0f);
    }
}
