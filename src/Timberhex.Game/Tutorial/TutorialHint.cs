using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tutorial;

/// <summary>
/// The tutorial's message panel: pops in with a text, gone at once when hidden. A message shown "until read"
/// closes its step by itself after a while, as a tap on "got it" would ("TutorialStepCompleted"); hiding it
/// first drops that. It never takes the pointer, so it cannot stand between the player and the board.
/// </summary>
public sealed class TutorialHint : Component
{
    // Authored configuration.
    internal SceneObject? _panel;
    internal Text? _text;
    internal float _popSeconds = 0.3f;

    // Runtime state.
    private TweenHandle _pendingCompletion;
    private readonly Action _complete;

    public TutorialHint() => _complete = Complete;

    public bool IsShown => _panel is { ActiveSelf: true };
    public string Message => _text?.Value ?? "";

    public void Show(string message)
    {
        _pendingCompletion.Kill();
        _pendingCompletion = default;
        if (_text is not null) _text.Value = PointerWords.For(message, Scene.Services.Pointer);
        if (_panel is null) return;
        var t = _panel.Transform;
        t.KillTweens();
        _panel.SetActive(true);
        t.LocalScale = new Vector3(0.6f);
        t.ScaleTo(Vector3.One, _popSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>Shows <paramref name="message"/> and completes the running step after <paramref name="seconds"/> of real time.</summary>
    public void ShowUntilRead(string message, float seconds)
    {
        Show(message);
        _pendingCompletion = Tween.DelayedCall(Scene, seconds, _complete).SetTarget(this);
    }

    public void Hide()
    {
        _pendingCompletion.Kill();
        _pendingCompletion = default;
        if (_panel is null || !_panel.ActiveSelf) return;
        _panel.Transform.KillTweens();
        _panel.SetActive(false);
    }

    private void Complete()
    {
        _pendingCompletion = default;
        Scene.Events.Send(GameEvents.TutorialStepCompleted);
    }
}
