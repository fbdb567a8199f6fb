using Timberhex.Desktop.CommandLine;
using Timberhex.Game.Session;
using Timberhex.Platform.Input;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Desktop.Running;

/// <summary>
/// The run without a window: no GPU, the simulated clock advancing 1/60 s per frame, the screen
/// reporting --size, as fast as the machine allows.
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static void Run(GameRun run, RunOptions options)
    {
        var clock = new SimulatedClock(run.Scene, FrameTime);
        if (options.ScreenshotFile is not null) run.Services.Log.Warning("--screenshot is for windowed runs: a headless run draws nothing");
        using var digest = StateDigest.FromEnvironment(run.Services.Log, options.SaveFolder);
        run.Start();
        while (!run.Failed && !run.TimeIsUp && !run.QuitRequested && !run.StalledPastTheEnd && !run.StopRequested)
        {
            run.Frame(clock.FrameTime, null);
            digest?.AfterFrame(run.Scene);
        }
        if (run.StopSignal is { } signal) run.Services.Log.Info($"run stopped by {signal}");
        run.Quit();
    }

    public static GameRun Create(RunOptions options) =>
        new(options, new ScriptedPointer(), new ScriptedKeyboard(), new FixedScreen(options.Size.Width, options.Size.Height));
}
