using System.Numerics;
using Timberhex.Platform.Physics;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The ground under each shadow spot, found by a ray cast straight down and kept from frame to frame: a spot
/// that stands where it stood reuses its answer until something on the ground's layers moves, changes, comes
/// or goes. The ray starts on a grid of a sixteenth of a unit, so what only sways (a tree's crown, a lumberjack
/// breathing) keeps its answer too; the spot itself is drawn where its caster is. Spots are asked for in the
/// same order every frame (the order of their casters), so spot i meets the answer spot i had last time.
/// </summary>
internal sealed class ShadowGround
{
    private const float Grid = 16f;

    private readonly List<Answer> _answers = new();
    private PhysicsWorld? _physics;
    private int _mask;
    private long _changes = long.MinValue;

    /// <summary>Rays cast since <see cref="Begin"/> (the rest reused their last answer).</summary>
    public int Casts { get; private set; }

    /// <summary>Starts a frame's spots on the ground of <paramref name="groundMask"/>; what changed there since the last frame drops every answer.</summary>
    public void Begin(PhysicsWorld physics, int groundMask)
    {
        var changes = physics.ChangesOn(groundMask);
        if (!ReferenceEquals(physics, _physics) || groundMask != _mask || changes != _changes) _answers.Clear();
        _physics = physics;
        _mask = groundMask;
        _changes = changes;
        Casts = 0;
    }

    /// <summary>The height of the ground at most <paramref name="maxDrop"/> below the spot's <paramref name="origin"/>; false over none.</summary>
    public bool TryFind(int spot, Vector3 origin, float maxDrop, out float ground)
    {
        if (_physics is null) throw new InvalidOperationException("Begin a frame first.");
        origin = OnGrid(origin);
        if (spot < _answers.Count && _answers[spot] is var kept && kept.Origin == origin && kept.MaxDrop == maxDrop)
        {
            ground = kept.Ground;
            return kept.Found;
        }
        var found = _physics.Raycast(origin, -Vector3.UnitY, maxDrop, _mask, false, out var hit);
        Casts++;
        ground = found ? hit.Point.Y : 0f;
        var answer = new Answer(origin, maxDrop, found, ground);
        if (spot < _answers.Count) _answers[spot] = answer;
        else if (spot == _answers.Count) _answers.Add(answer);
        return found;
    }

    /// <summary>Where the ray for a spot at <paramref name="origin"/> starts: the nearest grid point across, the next one up.</summary>
    public static Vector3 OnGrid(Vector3 origin) =>
        new(MathF.Round(origin.X * Grid) / Grid, MathF.Ceiling(origin.Y * Grid) / Grid, MathF.Round(origin.Z * Grid) / Grid);

    private readonly record struct Answer(Vector3 Origin, float MaxDrop, bool Found, float Ground);
}
