using System.Diagnostics;
using System.Globalization;
using Timberhex.Desktop.Audio;
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Input;
using Timberhex.Desktop.Rendering;
using Timberhex.Desktop.Settings;
using Timberhex.Desktop.Windowing;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Game.Session;
using Timberhex.Platform.Input;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Desktop.Running;

/// <summary>
/// The run in a window: real frame times, the window's size as the screen, the mouse as the pointer,
/// the application hooks when the window loses focus, is minimised or closes, and the last frame as a PNG.
/// The player's settings (sound, volume, fullscreen, the window's size and place) are restored at start and
/// kept in <c>settings.json</c> as they change and at quit; --size wins over the kept size for one run.
/// </summary>
internal static class WindowedRunner
{
    public static GameRun Create(RunOptions options)
    {
        // The bot presses the pointer itself, through the same pointer interface a player's mouse feeds.
        IPointerInput pointer = options.Bot ? new ScriptedPointer() : new RaylibPointer();
        // The sound stays closed, and silent, until the window is open.
        // The bot at the keys presses a keyboard of its own; the player's is not read then, as the mouse is not.
        IKeyboardInput keyboard = options.Bot && options.Keys ? new ScriptedKeyboard() : new RaylibKeyboard();
        return new GameRun(options, pointer, keyboard, new FixedScreen(options.Size.Width, options.Size.Height), new RaylibSoundEffects(),
            new DesktopWindowControl(), new RaylibGamepad());
    }

    /// <param name="finishNow">Ends the run at once (quit-save, report) and gives its exit code: used when the display is lost.</param>
    public static void Run(GameRun run, RunOptions options, Func<int>? finishNow = null)
    {
        var log = run.Services.Log;
        using var guard = X11Guard.Install(() =>
        {
            log.Warning("the connection to the display was lost (the window was killed or the X server went away): ending the run");
            run.Quit();
            return finishNow?.Invoke() ?? 0;
        });
        // The font's glyphs are made on a worker while the window opens; only their upload waits for it.
        var font = UiRenderer.StartFont();
        var loaded = SettingsFile.Load(options.SaveFolder, log);
        // A size given for this run is taken as asked; a kept one is fitted to the screen it opens on now.
        var asked = options.SizeGiven ? options.Size : loaded.WindowSize ?? options.Size;
        using var window = new GameWindow(asked, options.Uncapped, fitToScreen: !options.SizeGiven);
        if (window.OpenedSize != asked) log.Info($"window: the kept size {asked} does not fit this screen; opened at {window.OpenedSize}");
        var control = (DesktopWindowControl)run.Services.Window;
        control.Attach(window);
        RestoreWindow(run, window, loaded);
        using var renderer = new SceneRenderer(run.Scene, debugOverlay: options.Debug, font: font);
        using var sound = run.Services.Sound as RaylibSoundEffects;
        using var mouse = run.Services.Pointer as RaylibPointer;
        WatchQuickClicks(run, mouse);
        run.Services.Sound.Muted = !loaded.SoundOn;
        run.Services.Sound.Volume = loaded.Volume;
        RestoreAccess(run, loaded);
        OpenSound(run, sound);
        var settings = new SettingsKeeper(options.SaveFolder, loaded, log);
        UpdateScreen(run.Screen, window);
        run.Start();
        var keys = RestoreKeys(run, loaded);
        // The same trace a headless run writes, so a windowed game and its replay compare line by line.
        using var digest = StateDigest.FromEnvironment(log, options.SaveFolder);

        var clock = new RealClock();
        var active = window.Focused && !window.Minimized;
        // A frame's update and world are worked out while the driver finishes the frame before for the screen.
        var pipeline = new FramePipeline(renderer);
        var closing = false;
        var islandShown = false;
        while (true)
        {
            window.FollowWindowedGeometry();
            UpdateScreen(run.Screen, window);
            window.SetTargetFps(run.Scene.Time.TargetFrameRate);
            active = SendActivation(run, window, active);
            if (X11Guard.Errors > 0)
            {
                // The window may be gone (destroyed from outside): the run ends as closing it would.
                log.Warning($"window: {X11Guard.LastError}; ending the run as if the window were closed");
                break;
            }
            if (window.Minimized && !window.CloseRequested && !run.StopRequested && !run.QuitRequested)
            {
                // Saved on the way out (the pause above); nothing to draw or play until the window is back.
                pipeline.Show();
                GameWindow.Rest();
                continue;
            }

            run.Frame(clock.NextFrameTime(), pipeline.DrawWorld);
            digest?.AfterFrame(run.Scene);
            // The frame before goes to the screen (and the window's events are taken); this one is composed.
            pipeline.Compose();
            var last = closing || run.TimeIsUp || run.QuitRequested || run.Failed || run.StalledPastTheEnd || run.StopRequested;
            if (last && options.ScreenshotFile is { } shot) run.Guard(() => GameWindow.SaveScreenshot(shot), "program: screenshot");
            if (last) pipeline.Show();
            if (control.TakeToggle())
            {
                // The frame composed at the old size is shown first.
                pipeline.Show();
                run.Guard(() => log.Info("window: " + window.ToggleFullscreen()), "program: fullscreen");
            }
            if (SettingsChanged(run, window, settings.Written) || keys.Changed)
            {
                keys.Changed = false;
                settings.Keep(Current(run, window, options, settings.Written) with { Keys = keys.Text() });
            }
            if (!islandShown && pipeline.IslandShown)
            {
                islandShown = true;
                run.Services.Log.Info(string.Create(CultureInfo.InvariantCulture, $"island on screen {SecondsSinceStart():F3} s after the program started"));
            }
            if (last) break;

            if (window.CloseRequested)
            {
                // Draw one more frame so that the screenshot shows the game as it was when the window closed.
                if (options.ScreenshotFile is null) break;
                closing = true;
            }
        }
        if (X11Guard.Errors == 0) pipeline.Show();
        if (run.StopSignal is { } signal) run.Services.Log.Info($"run stopped by {signal}");
        run.Quit();
        settings.KeepNow(Current(run, window, options, settings.Written) with { Keys = keys.Text() });
    }

    /// <summary>The game's keys as the player kept them; changes are watched from then on, for the settings.</summary>
    /// <summary>The player's interface size, palette and motion, before the game is built (a replay of a windowed game takes them too).</summary>
    internal static void RestoreAccess(GameRun run, PlayerSettings loaded)
    {
        var access = run.Services.Access;
        access.InterfaceScalePercent = loaded.InterfaceScalePercent;
        access.ColourBlindPalette = loaded.ColourBlindPalette;
        access.ReducedMotion = loaded.ReducedMotion;
    }

    /// <summary>The player's key bindings, once the game is built (a replay of a windowed game takes them too).</summary>
    internal static void RestoreBindings(GameRun run, PlayerSettings loaded) => RestoreKeys(run, loaded);

    private static KeyWatch RestoreKeys(GameRun run, PlayerSettings loaded)
    {
        var bindings = run.Scene.FindFirst<KeyboardShortcuts>()?.Bindings;
        var watch = new KeyWatch(bindings, loaded.Keys);
        if (bindings is null || loaded.Keys is null) return watch;
        var refused = new List<string>();
        bindings.Load(loaded.Keys, refused);
        if (refused.Count > 0) run.Services.Log.Warning($"Settings: keys: ignored {string.Join(", ", refused)}; the game's own keys stand in for them.");
        watch.Changed = false;
        return watch;
    }

    /// <summary>Whether the player changed a key since the settings were written, without writing the keys out every frame.</summary>
    private sealed class KeyWatch
    {
        private readonly KeyBindings? _bindings;
        private readonly string? _loaded;

        public KeyWatch(KeyBindings? bindings, string? loaded)
        {
            _bindings = bindings;
            _loaded = loaded;
            if (bindings is not null) bindings.Changed += () => Changed = true;
        }

        public bool Changed { get; set; }

        public string? Text() => _bindings?.ToText() ?? _loaded;
    }

    private static void RestoreWindow(GameRun run, GameWindow window, PlayerSettings settings)
    {
        run.Guard(WindowIcon.SetOn, "program: window icon");
        if (settings.WindowPlace is { } place && !window.MoveTo(place))
            run.Services.Log.Info($"window: the kept place {place} is on no monitor now; the window stays where the system put it");
        window.FollowWindowedGeometry();
        run.Services.Log.Info($"window: opened {window.WindowedSize} at {window.WindowedPlace?.ToString() ?? "the system's place"}");
        if (settings.Fullscreen) run.Guard(() => run.Services.Log.Info("window: " + window.ToggleFullscreen()), "program: fullscreen");
    }

    /// <summary>Sound, volume or fullscreen changed since the settings were last written (the window's geometry is kept at quit).</summary>
    private static bool SettingsChanged(GameRun run, GameWindow window, PlayerSettings written) =>
        run.Services.Sound.Muted == written.SoundOn || run.Services.Sound.Volume != written.Volume || window.IsFullscreen != written.Fullscreen
        || run.Services.Access.InterfaceScalePercent != written.InterfaceScalePercent || run.Services.Access.ColourBlindPalette != written.ColourBlindPalette
        || run.Services.Access.ReducedMotion != written.ReducedMotion;

    /// <summary>The settings as they stand; a run with --size keeps the size kept before it.</summary>
    private static PlayerSettings Current(GameRun run, GameWindow window, RunOptions options, PlayerSettings written) => written with
    {
        SoundOn = !run.Services.Sound.Muted,
        Volume = run.Services.Sound.Volume,
        Fullscreen = window.IsFullscreen,
        InterfaceScalePercent = run.Services.Access.InterfaceScalePercent,
        ColourBlindPalette = run.Services.Access.ColourBlindPalette,
        ReducedMotion = run.Services.Access.ReducedMotion,
        WindowSize = options.SizeGiven ? written.WindowSize : window.WindowedSize,
        WindowPlace = window.WindowedPlace ?? written.WindowPlace,
    };

    private static double SecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    private static void OpenSound(GameRun run, RaylibSoundEffects? sound)
    {
        if (sound is null) return;
        // Sound is a nicety: without a device, or with a broken sound library, the game plays on, silent.
        try
        {
            if (!sound.Open(out var why)) run.Services.Log.Info($"no sound: {why}; the game plays silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            run.Services.Log.Warning($"the sound could not be set up ({e.Message}): the game plays without sound");
        }
    }

    private static void WatchQuickClicks(GameRun run, RaylibPointer? mouse)
    {
        if (mouse is null) return;
        try
        {
            var server = X11RawButtons.TryOpen(out var why);
            if (server is null) run.Services.Log.Info($"quick clicks: {why}; a click shorter than a frame may be missed");
            mouse.Watch(server);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            run.Services.Log.Warning($"quick clicks cannot be watched ({e.Message}); a click shorter than a frame may be missed");
        }
    }

    private static void UpdateScreen(FixedScreen screen, GameWindow window)
    {
        screen.Width = Math.Max(1, window.Width);
        screen.Height = Math.Max(1, window.Height);
    }

    /// <summary>Tells the game when the window stops or starts being the one the player looks at.</summary>
    private static bool SendActivation(GameRun run, GameWindow window, bool wasActive)
    {
        var active = window.Focused && !window.Minimized;
        if (active == wasActive) return active;
        run.Activate(active);
        return active;
    }
}
