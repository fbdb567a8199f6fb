namespace Timberhex.Desktop.Tests;

/// <summary>What a test needs of the machine it runs on.</summary>
public enum HostNeed
{
    /// <summary>Linux: X11 displays, the XDG data folder.</summary>
    Linux,
    /// <summary>Linux with HOME set and XDG_DATA_HOME not set, where the default data folder is ~/.local/share.</summary>
    LinuxDefaultDataHome,
    /// <summary>The /dev/full device, which stands in for a full disk.</summary>
    FullDevice,
}

/// <summary>A test that is skipped, saying why, on a machine that lacks what it needs (instead of passing without looking).</summary>
public sealed class HostFactAttribute : FactAttribute
{
    public HostFactAttribute(HostNeed need)
    {
        var reason = need switch
        {
            HostNeed.Linux => OperatingSystem.IsLinux() ? null : "Needs Linux.",
            HostNeed.LinuxDefaultDataHome =>
                OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HOME"))
                    && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME"))
                    ? null
                    : "Needs Linux with HOME set and XDG_DATA_HOME unset (the default data folder is ~/.local/share).",
            HostNeed.FullDevice => File.Exists("/dev/full") ? null : "Needs /dev/full to stand in for a full disk.",
            _ => throw new ArgumentOutOfRangeException(nameof(need)),
        };
        if (reason is not null) Skip = reason;
    }
}
