using System.Numerics;
using Timberhex.Platform.Animation;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tutorial;

/// <summary>
/// A touch marker that follows the pointer, for recording play in the authoring environment: it jumps to a
/// press, trails the held pointer by a quarter of the way each frame and lets go on release. On a player's
/// device it switches itself off for good.
/// </summary>
internal sealed class TapIndicatorHandler : Component
{
    public const string TouchingParameter = "Touching";

    // Authored configuration.
    internal Animator? _tapIndicator;
    internal Vector3 _tapIndicatorOffset = new(25f, -85f, 0f);
    internal bool _followMouse = true;
    internal bool _showTapIndicator;

    // Runtime state.
    private bool _off;

    public bool IsOff => _off;

    protected override void OnCreated()
    {
        if (Scene.Services.IsAuthoring) return;
        _off = true;
        SceneObject.SetActive(false);
    }

    protected override void OnFirstActive()
    {
        if (_off) return;
        _tapIndicator?.SceneObject.SetActive(_showTapIndicator);
    }

    protected override void OnUpdate() => UpdateTapIndicator();

    public void UpdateTapIndicator()
    {
        if (_off || !_showTapIndicator || _tapIndicator is null) return;
        var pointer = Scene.Pointer;
        if (pointer.WentDown)
        {
            SetTapIndicatorPosition(true);
            _tapIndicator.SetBool(TouchingParameter, true);
        }
        if (pointer.Held && _followMouse) SetTapIndicatorPosition(false);
        if (pointer.Released) _tapIndicator.SetBool(TouchingParameter, false);
    }

    /// <summary>Puts the marker at the pointer plus the offset, or moves it a quarter of the way there.</summary>
    public void SetTapIndicatorPosition(bool immediate)
    {
        if (_tapIndicator is null) return;
        var target = new Vector3(Scene.Pointer.Position, 0f) + _tapIndicatorOffset;
        var t = _tapIndicator.Transform;
        var current = t.Position;
        var next = immediate ? target : Vector3.Lerp(current, target, 0.25f);
        var rect = _tapIndicator.GetComponent<RectTransform>();
        if (rect is not null) rect.SetScreenPosition(new Vector2(next.X, next.Y));
        else t.Position = new Vector3(next.X, next.Y, current.Z);
    }
}
