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
    /// <summary>Linux with the right to mount (root): a read-only folder and a small full disk are mounted for real.</summary>
    Mounts,
}
