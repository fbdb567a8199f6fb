using System.Globalization;
using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Trees;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Session;

/// <summary>
/// A trace for finding where two runs of one seed part: every <see cref="Every"/> frames one line of hashes of
/// the game's state, one per kind (clock, random source, money, pointer, camera, crew, trees, bodies, the
/// physics engine's simulated bodies, every object's placement), and the camera's pose and the pointer as exact bits. Two traces compared line by line
/// name the first frame and the kind of state that differs. Switched on by <see cref="VariableName"/>
/// (a file name; <see cref="EveryVariableName"/> sets the spacing); when it is unset nothing is made.
/// </summary>
public sealed class StateDigest : IDisposable
{
    public const string VariableName = "TIMBERHEX_STATE_DIGEST";
    public const string EveryVariableName = "TIMBERHEX_STATE_DIGEST_EVERY";
    public const int DefaultEvery = 60;

    /// <summary>The kinds of state hashed, in the order of the line and of <see cref="Take"/>.</summary>
    public static IReadOnlyList<string> KindNames { get; } = ["time", "rng", "money", "pointer", "camera", "units", "trees", "bodies", "simulation", "objects"];

    private readonly StreamWriter? _writer;
    private readonly Platform.Services.DebugLog? _log;
    // A write that failed (a full disk) ends the trace; the game goes on.
    private bool _broken;
    private readonly List<LumberjackController> _units = new();
    private readonly List<DestructableTree> _trees = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly ulong[] _hashes = new ulong[KindNames.Count];

    /// <exception cref="IOException">The file is not a regular file (a pipe, a device) or cannot be made.</exception>
    public StateDigest(string file, int every, Platform.Services.DebugLog? log = null)
    {
        Every = Math.Max(1, every);
        _log = log;
        // Never through a link, never into a pipe or a device: a trace must not hang or break the run it traces.
        _writer = new StreamWriter(Platform.Saving.RegularFile.OpenWrite(file, append: false)) { AutoFlush = false };
        _writer.WriteLine("frame fixed time rng money pointer camera units trees bodies simulation objects | camera-pose pointer-xy");
    }

    /// <summary>A digest that only takes hashes (<see cref="Take"/>), for a recording or a replay to compare.</summary>
    public StateDigest(int every) => Every = Math.Max(1, every);

    public int Every { get; }

    /// <summary>The digest the environment asks for, or null (no file, or one that cannot be made: a line in the log).</summary>
    public static StateDigest? FromEnvironment(Platform.Services.DebugLog log, string? saveFolder = null)
    {
        var file = Environment.GetEnvironmentVariable(VariableName);
        if (string.IsNullOrWhiteSpace(file)) return null;
        // The save folder's files are the game's own: a trace named after one would replace it.
        if (saveFolder is not null && IsInFolder(file, saveFolder))
        {
            log.Warning($"{VariableName}: '{file}' is in the save folder {saveFolder}, whose files are the game's own; no trace is written.");
            return null;
        }
        var every = int.TryParse(Environment.GetEnvironmentVariable(EveryVariableName), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : DefaultEvery;
        try { return new StateDigest(Path.GetFullPath(file), every, log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"{VariableName}: cannot write '{file}': {e.Message}");
            return null;
        }
    }

    private static bool IsInFolder(string file, string folder)
    {
        try
        {
            var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
            var parent = Path.GetDirectoryName(Platform.Saving.RegularFile.Resolved(file));
            return string.Equals(parent, Platform.Saving.RegularFile.Resolved(folder), comparison);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            return false;
        }
    }

    /// <summary>Writes the line of this frame when it is one of every <see cref="Every"/>.</summary>
    public void AfterFrame(Scene scene)
    {
        if (_writer is null || _broken || scene.Time.FrameCount % Every != 0) return;
        try { WriteLine(scene); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _broken = true;
            _log?.Warning($"{VariableName}: the trace cannot be written ({e.Message}); it stops here.");
        }
    }

    private void WriteLine(Scene scene)
    {
        Take(scene, _hashes);
        var pointer = scene.Pointer;
        var rig = scene.FindFirst<FramingCamera>(includeInactive: true);
        var cameraPosition = rig?.Transform.LocalPosition ?? Vector3.Zero;
        var cameraRotation = rig?.Transform.LocalRotation ?? Quaternion.Identity;

        var w = _writer!;
        w.Write(scene.Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        w.Write(' ');
        w.Write(scene.Time.FixedStepCount.ToString(CultureInfo.InvariantCulture));
        foreach (var h in _hashes)
        {
            w.Write(' ');
            w.Write(h.ToString("x16", CultureInfo.InvariantCulture));
        }
        w.Write(" |");
        foreach (var f in (ReadOnlySpan<float>)[cameraPosition.X, cameraPosition.Y, cameraPosition.Z, cameraRotation.X, cameraRotation.Y, cameraRotation.Z, cameraRotation.W,
                     pointer.Position.X, pointer.Position.Y])
        {
            w.Write(' ');
            w.Write(BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));
        }
        w.WriteLine();
    }

    /// <summary>The hashes of the scene's state now, one per kind of <see cref="KindNames"/>, into <paramref name="into"/>.</summary>
    public void Take(Scene scene, Span<ulong> into)
    {
        var time = Hash.Start.Add(scene.Time.Time).Add(scene.Time.RealTime).Add(scene.Time.FixedStepCount);

        var (s0, s1, s2, s3) = scene.Random.State;
        var rng = Hash.Start.Add(s0).Add(s1).Add(s2).Add(s3);

        var manager = scene.FindFirst<GameManager>(includeInactive: true);
        var money = Hash.Start.Add(manager?.TotalMoney.Value ?? -1).Add(manager?.CurrentLevelIndex ?? -1).Add(manager?.LevelsCompleted ?? -1);

        var pointer = scene.Pointer;
        var pointerHash = Hash.Start.Add(pointer.Position).Add(pointer.Held ? 1 : 0);

        var rig = scene.FindFirst<FramingCamera>(includeInactive: true);
        var cameraPosition = rig?.Transform.LocalPosition ?? Vector3.Zero;
        var cameraRotation = rig?.Transform.LocalRotation ?? Quaternion.Identity;
        var camera = Hash.Start.Add(cameraPosition).Add(cameraRotation).Add(rig?.CurrentCenter ?? Vector3.Zero).Add(rig?.CurrentDistance ?? 0f);

        _units.Clear();
        scene.FindAll(includeInactive: true, _units);
        var units = Hash.Start;
        foreach (var u in _units)
        {
            units = units.Add(u.SceneObject.Id).Add(u.SceneObject.ActiveInHierarchy ? 1 : 0).Add(u.Transform.LocalPosition).Add(u.Transform.LocalRotation)
                .Add(u.LumberjackClass.level).Add(u.LogCount).Add(u.IsChopping ? 1 : 0).Add(u.IsSelling ? 1 : 0).Add(u.TargetTrees.Count);
        }

        _trees.Clear();
        scene.FindAll(includeInactive: true, _trees);
        var trees = Hash.Start;
        foreach (var t in _trees)
            trees = trees.Add(t.SceneObject.Id).Add(t.SceneObject.ActiveInHierarchy ? 1 : 0).Add(t.Health).Add(t.IsCompletelyDestroyed ? 1 : 0).Add(t.Transform.LocalPosition);

        _bodies.Clear();
        scene.FindAll(includeInactive: true, _bodies);
        var bodies = Hash.Start;
        foreach (var b in _bodies) bodies = bodies.Add(b.SceneObject.Id).Add(b.Velocity).Add(b.AngularVelocity);

        var simulation = new Hash(scene.Physics.StateHash());

        var objects = Hash.Start;
        var all = scene.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyed) continue;
            objects = objects.Add(o.Id).Add(o.ActiveSelf ? 1 : 0).Add(o.Transform.LocalPosition).Add(o.Transform.LocalRotation).Add(o.Transform.LocalScale);
        }

        ReadOnlySpan<Hash> hashes = [time, rng, money, pointerHash, camera, units, trees, bodies, simulation, objects];
        for (var i = 0; i < hashes.Length && i < into.Length; i++) into[i] = hashes[i].Value;
    }

    public void Dispose()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { /* the last lines did not fit: the trace ends short */ }
    }

    /// <summary>FNV-1a over 32-bit words: exact bits in, so one ulp apart is a different hash.</summary>
    private readonly record struct Hash(ulong Value)
    {
        public static Hash Start => new(0xcbf29ce484222325UL);

        public Hash Add(uint word) => new((Value ^ word) * 0x100000001b3UL);
        public Hash Add(int word) => Add((uint)word);
        public Hash Add(long word) => Add((uint)word).Add((uint)(word >> 32));
        public Hash Add(float f) => Add(BitConverter.SingleToUInt32Bits(f));
        public Hash Add(double d) => Add(BitConverter.DoubleToInt64Bits(d));
        public Hash Add(Vector2 v) => Add(v.X).Add(v.Y);
        public Hash Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);
        public Hash Add(Quaternion q) => Add(q.X).Add(q.Y).Add(q.Z).Add(q.W);
    }
}
