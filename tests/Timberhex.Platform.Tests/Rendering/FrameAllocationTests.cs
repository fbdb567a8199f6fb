/*
 * Runs a scene with a framing camera, visibility pass, particles, a trail and animated water, and
 * requires that its frames allocate nothing after a warm-up. The Run helper drives both phases, so
 * the measured frames repeat work already done once.
 */
using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Rendering;

public sealed class FrameAllocationTests
{
    [Fact]
    public void Frames_of_the_camera_rig_visibility_particles_trails_and_sea_allocate_nothing_once_warm()
    {
        using var scene = new Scene();
        var library = new MeshLibrary();
        var group = new SceneObject(scene, "Group").AddComponent<TargetGroup>();
        var cameraObject = new SceneObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<FramingCamera>().Group = group;
        cameraObject.AddComponent<RenderVisibility>();
        for (var i = 0; i < 20; i++)
        {
            var o = new SceneObject(scene, "Tile");
            o.Transform.Position = new Vector3(i * 1.5f, 0f, i % 4);
            o.AddComponent<MeshRenderer>().Mesh = library.HexPrism(1f, 0.5f);
            group.AddMember(o.Transform, 0.1f, 0.5f);
        }
        var mover = new SceneObject(scene, "Axe");
        mover.AddComponent<TrailRenderer>();
        var particles = mover.AddComponent<ParticleSystem>();
        particles.Lifetime = 0.4f;
        new SceneObject(scene, "Sea").AddComponent<WaterSurface>().AnimatesMesh = true;
        var clock = new SimulatedClock(scene);
        // The counter restarts at zero on each call, so the measured run first retraces the
        // warm-up's circle. A burst starts every 30 frames: 4 in the 120 warm-up frames and 8 in
        // the 240 measured ones.
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                mover.Transform.Position = new Vector3(MathF.Sin(i * 0.3f), 0f, MathF.Cos(i * 0.3f));
                if (i % 30 == 0) particles.Play();
                clock.Frame();
            }
        }
        // Must come before the measurement, so that first-use allocations are not counted.
        Run(120);

        Assert.Equal(0, AllocationMeter.Measure(() => Run(240)));
    }
}
