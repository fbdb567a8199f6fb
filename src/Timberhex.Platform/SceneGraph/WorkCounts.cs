namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// What a scene's frames looked at, counted: component hooks called, world placements read, presence tests made and
/// bodies and colliders brought into line with the physics. Not a timing: a count of visits, the same on any machine,
/// so a test can hold a frame's work to a budget (a scan of every tile or of every unit for every unit shows at once).
/// Counting is off unless the process asks for it before the first scene (the switch <see cref="SwitchName"/>); off,
/// the checks compile away.
/// </summary>
public sealed class WorkCounts
{
    public const string SwitchName = "Timberhex.CountWork";

    /// <summary>Whether visits are counted in this process.</summary>
    public static readonly bool Enabled = AppContext.TryGetSwitch(SwitchName, out var on) && on;

    public long Hooks { get; internal set; }
    public long Reads { get; internal set; }
    public long PresenceTests { get; internal set; }
    public long PhysicsSyncs { get; internal set; }

    /// <summary>Every visit of every kind.</summary>
    public long Total => Hooks + Reads + PresenceTests + PhysicsSyncs;
}
