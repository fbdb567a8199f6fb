using BenchmarkDotNet.Attributes;
using Timberhex.Game.Authoring;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Bench;

/// <summary>
/// One frame of the whole game, headless, while the bot plays a generated island: the loop, physics,
/// crew, trees, shop, tweens and interface together. The allocation column is the one to watch: a frame
/// in steady play should allocate next to nothing.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private Scene _scene = null!;

    [Params(3, 8)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var services = new SceneServices { Pointer = new ScriptedPointer(), Keyboard = new ScriptedKeyboard(), Screen = new FixedScreen(540, 960) };
        _scene = new Scene(services, seed: 1) { CatchErrors = true };
        var session = GameBootstrap.Create(_scene, new GameOptions { Seed = 1, Bot = true, LevelOverride = Level });
        session.World.TotalMoney.Value = 5000;
        // Into play: the level loaded, a crew hired and at work.
        for (var i = 0; i < 60 * 40; i++) _scene.RunFrame(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.RunFrame(FrameTime);
}
