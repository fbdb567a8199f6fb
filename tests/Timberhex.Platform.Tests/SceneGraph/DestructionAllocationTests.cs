/*
 * Checks that deferred destruction allocates no managed memory once its lists have grown. The test
 * fills a scene with objects and components, runs frames so their start-up work is over, warms up
 * the destruction path, then measures the bytes allocated while destroying the rest.
 */
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.SceneGraph;

public sealed class DestructionAllocationTests
{
    private sealed class Part : Component
    {
        protected internal override void OnUpdate() { }
    }

    [Fact]
    public void Destroying_objects_and_components_at_frame_end_allocates_nothing()
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        var objects = new List<SceneObject>();
        var parts = new List<Part>();
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject(scene, "o");
            o.AddComponent<Part>();
            objects.Add(o);
            parts.Add(new SceneObject(scene, "p").AddComponent<Part>());
        }
        // Set-up hooks run here, so their allocations stay outside the measurement.
        clock.Frames(2);
        // Warm up the lists that carry destruction from the frame to its end.
        for (var i = 0; i < 10; i++)
        {
            scene.Destroy(objects[i]);
            scene.Destroy(parts[i]);
        }
        clock.Frame();

        // The counter covers the current thread alone, so tests running in parallel don't disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Two of each kind per frame, fewer than the ten of the warm-up.
        for (var i = 10; i < 200; i += 2)
        {
            scene.Destroy(objects[i]);
            scene.Destroy(objects[i + 1]);
            scene.Destroy(parts[i]);
            scene.Destroy(parts[i + 1]);
            clock.Frame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
    }
}
