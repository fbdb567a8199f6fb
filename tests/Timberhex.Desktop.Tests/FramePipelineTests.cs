/*
 * Checks that drawing a new world leaves the frame already composed alone until the next Compose.
 * The test sends a red frame and then a blue one through the same pipeline in a small window. It
 * reads the centre pixel before and after the second Compose, and judges both colours once the
 * window work is done.
 */
using System.Numerics;
using Raylib_cs;
using Timberhex.Desktop.Rendering;
using Timberhex.Desktop.Running;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Camera = Timberhex.Platform.Rendering.Camera;
using PlatformColor = Timberhex.Platform.Rendering.Color;

namespace Timberhex.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FramePipelineTests
{
    [WindowFact]
    public void The_next_frames_world_is_drawn_while_the_frame_before_waits_for_the_screen_untouched()
    {
        Display.Require();
        var (waiting, composed) = RenderHarness.InWindow(64, 64, () =>
        {
            using var scene = new Scene(new SceneServices { Screen = new FixedScreen(64, 64) }, 1);
            var o = new SceneObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
            // Looking up, away from the sea: the whole picture is the sky's colour.
            o.Transform.Position = new Vector3(0, 2, 0);
            o.Transform.LookAt(new Vector3(0, 12, 6));
            var camera = o.AddComponent<Camera>();
            camera.BackgroundColor = PlatformColor.Red;
            using var renderer = new SceneRenderer(scene);
            var pipeline = new FramePipeline(renderer);

            scene.RunFrame(1f / 60f, pipeline.DrawWorld);
            // Red is composed but not shown, so it is the waiting frame while blue is drawn.
            pipeline.Compose();
            camera.BackgroundColor = PlatformColor.Blue;
            scene.RunFrame(1f / 60f, pipeline.DrawWorld);
            // Read between DrawWorld and Compose: blue here would mean the world was drawn
            // straight over the waiting frame.
            var waiting = Centre();
            pipeline.Compose();
            var composed = Centre();
            pipeline.Show();
            return (waiting, composed);
        });

        Assert.True(waiting.R > 200 && waiting.B < 60, $"the frame waiting for the screen changed to {waiting} while the next world was drawn");
        Assert.True(composed.B > 200 && composed.R < 60, $"the next frame composed {composed}, not its own world");
    }

    private static unsafe Color Centre()
    {
        // Raylib batches its drawing, so pending draws are flushed before the pixels are read
        // back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.GetImageColor(image, image.Width / 2, image.Height / 2); }
        finally { Raylib.UnloadImage(image); }
    }
}
