using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Tweening;

/// <summary>A headless scene on a simulated clock, with a frame time that adds up exactly.</summary>
public sealed class TweenWorld : IDisposable
{
    public TweenWorld(float frameTime = 0.125f, int seed = 1)
    {
        Scene = new Scene(seed: seed);
        Clock = new SimulatedClock(Scene, frameTime);
    }

    public Scene Scene { get; }
    public SimulatedClock Clock { get; }

    public Transform NewTransform(string name = "thing", Transform? parent = null) =>
        new SceneObject(Scene, name, parent).Transform;

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds) => Clock.Run(seconds);

    public void Dispose() => Scene.Dispose();
}
