using System.Runtime.CompilerServices;
using Timberhex.Game.Events;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Feedback;

/// <summary>
/// Turns chopping, selling, picking up and dropping into short vibrations, at most one per
/// <see cref="_minHapticInterval"/> of game time, so a burst of events gives a steady pulse, not a buzz.
/// </summary>
internal sealed class HapticHandler : Component
{
    /// <summary>The device's light-impact pattern, the only one the game asks for.</summary>
    public const string LightImpact = "LightImpact";

    // The pending vibration is shared by every handler of a scene, and only of that scene: scenes run side by
    // side (tests, one per thread) and must not feel each other's events. A table keyed weakly by the scene
    // gives exactly that without a scene object to author or look up, and its entry goes with the scene.
    private static readonly ConditionalWeakTable<Scene, PendingHaptic> PendingByScene = new();

    // Authored configuration.
    internal float _minHapticInterval = 0.25f;

    // Runtime state.
    private float _lastHapticTime;
    private PendingHaptic? _pending;
    private readonly Action<GameEvent> _onMessage;

    public HapticHandler() => _onMessage = OnMessage;

    private PendingHaptic Pending => _pending ??= PendingByScene.GetValue(Scene, static _ => new PendingHaptic());

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    protected override void OnFixedStep() => CheckToPlayHaptic();

    public void OnMessage(GameEvent message)
    {
        switch (message.Name)
        {
            case GameEvents.TreePartCollected:
            case GameEvents.TreePartSold:
            case GameEvents.TreePartDetatched:
            case GameEvents.UnitPickedUp:
            case GameEvents.UnitDropped:
            case GameEvents.CurrencyEarnedEnd:
                SetHaptic(LightImpact);
                break;
        }
    }

    /// <summary>Asks for a vibration; a stronger one already waiting is not replaced by a light impact.</summary>
    public void SetHaptic(string? hapticType)
    {
        var pending = Pending;
        if (pending.Pattern is null || pending.Pattern == LightImpact) pending.Pattern = hapticType;
    }

    /// <summary>Plays the waiting vibration once more than the minimum interval has passed since the last.</summary>
    public void CheckToPlayHaptic()
    {
        var pending = Pending;
        if (pending.Pattern is null) return;
        var now = Scene.Time.Time;
        if (now - _lastHapticTime <= _minHapticInterval) return;
        _lastHapticTime = now;
        Scene.Services.Haptics.Play(pending.Pattern);
        pending.Pattern = null;
    }

    private sealed class PendingHaptic
    {
        public string? Pattern;
    }
}
