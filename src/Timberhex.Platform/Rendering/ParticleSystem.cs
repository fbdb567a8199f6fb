using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// A burst of simple particles (coloured, sized points with velocity, gravity and a lifetime) simulated on game time.
/// Activation plays it: the burst is emitted at the next frame's update, so settings made right after activation
/// (start colour, simulation space) apply to it. Particles live in preallocated arrays; the program draws the
/// live ones (<see cref="Count"/>) from <see cref="Positions"/> (world or local per <see cref="SimulationSpace"/>,
/// see <see cref="GetWorldPosition"/>), <see cref="Colors"/> and <see cref="Sizes"/>.
/// <para>
/// The spread of directions, speeds and lifetimes is a fixed pseudo-random pattern per system, not the scene's
/// random source: whether an effect is shown must not change the game's own draws.
/// </para>
/// </summary>
public sealed class ParticleSystem : Component
{
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private Color[] _startColors = [];
    private Color[] _colors = [];
    private float[] _sizes = [];
    private float[] _startSizes = [];
    private float[] _ages = [];
    private float[] _lifetimes = [];
    private int _count;
    private int _pendingBursts;
    private uint _sequence;

    public Color StartColor { get; set; } = Color.White;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    /// <summary>Particles emitted by one play.</summary>
    public int Burst { get; set; } = 12;
    /// <summary>Seconds a particle lives (before variation).</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Each particle's lifetime, speed and size vary by up to this fraction, up or down.</summary>
    public float Variation { get; set; } = 0.25f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.2f;
    /// <summary>Size at the end of life, as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; }
    /// <summary>Whether the alpha fades to zero over a particle's life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Multiple of the world's gravity (9.81 down) acting on the particles.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Directions lie within this angle (degrees) of the transform's up axis; 180 is all around.</summary>
    public float ConeAngle { get; set; } = 180f;
    /// <summary>Particles start within a sphere of this radius around the transform.</summary>
    public float ShapeRadius { get; set; }
    public bool PlayOnEnable { get; set; } = true;

    public int Count => _count;
    /// <summary>Still emitting or with live particles.</summary>
    public bool IsAlive => _count > 0 || _pendingBursts > 0;
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _count);
    public ReadOnlySpan<float> Sizes => _sizes.AsSpan(0, _count);

    /// <summary>World position of live particle <paramref name="index"/>, whatever the simulation space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return SimulationSpace == ParticleSimulationSpace.World ? _positions[index] : Transform.TransformPoint(_positions[index]);
    }

    /// <summary>Emits one burst at the next update.</summary>
    public void Play() => _pendingBursts++;

    /// <summary>Removes every particle and pending burst.</summary>
    public void Clear()
    {
        _count = 0;
        _pendingBursts = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        var cosCone = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
        for (var n = 0; n < count; n++)
        {
            var i = _count++;
            var cosTheta = MathUtil.Lerp(1f, cosCone, Next());
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            var (sinPhi, cosPhi) = MathF.SinCos(2f * MathF.PI * Next());
            var direction = new Vector3(sinTheta * cosPhi, cosTheta, sinTheta * sinPhi);
            var offset = direction * (ShapeRadius * MathF.Cbrt(Next()));
            var speed = StartSpeed * Vary();
            if (SimulationSpace == ParticleSimulationSpace.World)
            {
                _positions[i] = origin + Vector3.Transform(offset, rotation);
                _velocities[i] = Vector3.Transform(direction, rotation) * speed;
            }
            else
            {
                _positions[i] = offset;
                _velocities[i] = direction * speed;
            }
            _startColors[i] = StartColor;
            _colors[i] = StartColor;
            _startSizes[i] = StartSize * Vary();
            _sizes[i] = _startSizes[i];
            _ages[i] = 0f;
            _lifetimes[i] = MathF.Max(1e-3f, Lifetime * Vary());
        }
    }

    protected internal override void OnCreated()
    {
        _sequence = (uint)SceneObject.Id * 0x9E3779B9u;
        EnsureCapacity(Burst);
    }

    protected internal override void OnEnabled()
    {
        Clear();
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled() => Clear();

    protected internal override void OnUpdate()
    {
        var dt = Scene.Time.DeltaTime;
        Simulate(dt);
        while (_pendingBursts > 0)
        {
            _pendingBursts--;
            Emit(Burst);
        }
    }

    private void Simulate(float dt)
    {
        if (_count == 0 || dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local) gravity = Transform.InverseTransformDirection(gravity);
        var i = 0;
        while (i < _count)
        {
            var age = _ages[i] + dt;
            if (age >= _lifetimes[i])
            {
                RemoveAt(i);
                continue;
            }
            _ages[i] = age;
            _velocities[i] += gravity * dt;
            _positions[i] += _velocities[i] * dt;
            var t = age / _lifetimes[i];
            _sizes[i] = _startSizes[i] * MathUtil.Lerp(1f, EndSizeFactor, t);
            var c = _startColors[i];
            _colors[i] = FadeOut ? c.WithAlpha(c.A * (1f - t)) : c;
            i++;
        }
    }

    private void RemoveAt(int i)
    {
        var last = --_count;
        if (i == last) return;
        _positions[i] = _positions[last];
        _velocities[i] = _velocities[last];
        _startColors[i] = _startColors[last];
        _colors[i] = _colors[last];
        _sizes[i] = _sizes[last];
        _startSizes[i] = _startSizes[last];
        _ages[i] = _ages[last];
        _lifetimes[i] = _lifetimes[last];
    }

    private void EnsureCapacity(int needed)
    {
        if (_positions.Length >= needed) return;
        var size = Math.Max(needed, Math.Max(8, _positions.Length * 2));
        Array.Resize(ref _positions, size);
        Array.Resize(ref _velocities, size);
        Array.Resize(ref _startColors, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _sizes, size);
        Array.Resize(ref _startSizes, size);
        Array.Resize(ref _ages, size);
        Array.Resize(ref _lifetimes, size);
    }

    private float Vary() => 1f + Variation * (2f * Next() - 1f);

    /// <summary>Next value of the system's own pattern, in [0, 1).</summary>
    private float Next()
    {
        // A hash of a running counter (SplitMix-style): reproducible, and independent of the game's draws.
        var z = _sequence += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        return (z >> 8) * (1f / 16777216f);
    }
}
