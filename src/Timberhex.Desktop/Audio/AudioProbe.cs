namespace Timberhex.Desktop.Audio;

/// <summary>
/// Checks, before raylib is asked for the audio device, that there is something to play on: on Linux a sound
/// server's socket or a sound card. Without either, the attempt only fills the console with the sound
/// library's complaints (a machine under Xvfb in CI has no sound at all).
/// </summary>
internal static class AudioProbe
{
    /// <summary>Null when the audio device is worth trying; otherwise why not.</summary>
    public static string? WhyNoAudio()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return null;
        }
        catch (UnauthorizedAccessException) { }
        catch (IOException) { }
        return "no sound card or sound server was found";
    }
}
