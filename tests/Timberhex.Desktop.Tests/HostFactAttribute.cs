namespace Timberhex.Desktop.Tests;

/// <summary>A test that is skipped, saying why, on a machine that lacks what it needs (instead of passing without looking).</summary>
public sealed class HostFactAttribute : FactAttribute
{
    public HostFactAttribute(HostNeed need)
    {
        var reason = MissingFor(need);
        if (reason is not null) Skip = reason;
    }

    /// <summary>Why this machine cannot run a test that needs <paramref name="need"/>; null when it can.</summary>
    public static string? MissingFor(HostNeed need)
    {
        return need switch
        {
            HostNeed.Linux => OperatingSystem.IsLinux() ? null : "Needs Linux.",
            HostNeed.LinuxDefaultDataHome =>
                OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HOME"))
                    && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME"))
                    ? null
                    : "Needs Linux with HOME set and XDG_DATA_HOME unset (the default data folder is ~/.local/share).",
            HostNeed.FullDevice => File.Exists("/dev/full") ? null : "Needs /dev/full to stand in for a full disk.",
            HostNeed.Mounts => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess && File.Exists("/proc/filesystems")
                ? null
                : "Needs Linux and root, to mount a read-only folder and a small disk that fills up.",
            _ => throw new ArgumentOutOfRangeException(nameof(need)),
        };
    }
}
