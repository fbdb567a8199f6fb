using System.Numerics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// A short celebration: paper confetti thrown up from the middle of its rectangle whenever it is enabled,
/// falling and spinning for a few seconds. Each piece's throw is fixed by its index, so the game's random
/// source is left alone; the pieces are built once and moved in place.
/// </summary>
internal sealed class ConfettiBurst : Component
{
    public const float Seconds = 3.2f;
    private const float Gravity = -520f;

    // Authored configuration: the pieces, built once.
    private readonly List<RectTransform> _pieces = new();

    // Runtime state.
    private float _age;

    /// <summary>Whether pieces are in the air now.</summary>
    public bool IsPlaying => _age < Seconds;

    /// <summary>Adds a piece, a rectangle at the middle of this one (at authoring); each one's throw follows from its index.</summary>
    public void AddPiece(RectTransform piece) => _pieces.Add(piece);

    protected override void OnEnabled()
    {
        // Reduced motion: nothing is thrown.
        _age = Scene.Services.Access.ReducedMotion ? Seconds : 0f;
        Place();
    }

    protected override void OnUpdate()
    {
        if (_age >= Seconds) return;
        _age += Scene.Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        for (var i = 0; i < _pieces.Count; i++)
        {
            var rect = _pieces[i];
            if (_age >= Seconds)
            {
                rect.Transform.LocalScale = Vector3.Zero;
                continue;
            }
            // A fan of throws, upwards and outwards, each a little different.
            var u = Hash(i);
            var angle = MathF.PI * (0.15f + 0.7f * Hash(i + 101));
            var speed = 380f + 260f * u;
            var (sin, cos) = MathF.SinCos(angle);
            var t = _age;
            var x = cos * speed * t * 0.8f;
            var y = 200f + sin * speed * t + 0.5f * Gravity * t * t;
            rect.AnchoredPosition = new Vector2(x, y);
            rect.Rotation = (Hash(i + 7) - 0.5f) * 1400f * t;
            var fade = Math.Clamp((Seconds - t) / 0.4f, 0f, 1f);
            rect.Transform.LocalScale = new Vector3(fade, fade * (0.6f + 0.4f * MathF.Abs(MathF.Cos(t * 9f + i))), 1f);
        }
    }

    private static float Hash(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }
}
