using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// While a lumberjack is held, a label over its target says what letting go there does: MERGE over a lumberjack
/// it merges with, MOVE over a free tile (the lit shop says SELL! itself). Over a lumberjack it cannot merge with
/// it says why, and keeps saying it a moment after the drop, which sets it down beside instead.
/// </summary>
internal sealed class DropCueHandler : Component
{
    public const string MergeText = "MERGE";
    public const string MoveText = "MOVE";
    public const string SameClassText = "SAME CLASS ONLY";
    public const string TopClassText = "TOP CLASS";
    /// <summary>How long a refusal stays in view after the drop it was shown for.</summary>
    public const float RefusalSeconds = 1.4f;

    private static readonly Color MergeColor = Color.FromHex("#2E9E48");
    private static readonly Color MoveColor = Color.FromHex("#27344A");
    private static readonly Color RefusedColor = Color.FromHex("#E53935");

    // Authored configuration.
    internal RectTransform? _cue;
    internal Image? _background;
    internal Text? _label;
    /// <summary>Figure units over the head's middle where the label sits over a figure.</summary>
    internal float _overHead = 0.3f;

    // Runtime state.
    private DragInputHandler? _drag;
    private LumberjackController? _refused;
    private float _refusalLeft;
    private string? _refusalText;

    /// <summary>The label on show, or null.</summary>
    public string? Shown => _cue is not null && _cue.SceneObject.ActiveSelf ? _label?.Value : null;

    protected override void OnDisabled() => Hide();

    protected override void OnLateUpdate()
    {
        var camera = Scene.MainCamera();
        if (_cue is null || camera is null) return;
        if (!_drag.IsPresent()) _drag = Scene.FindFirst<DragInputHandler>();
        var scale = GameManager.Instance?.GameCanvas?.SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var held = _drag?.CurrentDraggable;
        if (held is not null && _drag!.RefusedFigure is LumberjackController refused && refused.IsPresent())
        {
            _refused = refused;
            _refusalLeft = RefusalSeconds;
            _refusalText = held is LumberjackController h && h.LumberjackClass.level == refused.LumberjackClass.level ? TopClassText : SameClassText;
        }
        else if (held is not null) _refusalLeft = 0f;
        else _refusalLeft -= Scene.Time.UnscaledDeltaTime;
        if (_refusalLeft > 0f && _refused.IsPresent() && _refused!.SceneObject.ActiveInHierarchy)
        {
            Show(_refusalText!, RefusedColor, OverHead(camera, _refused), scale);
            return;
        }
        if (held is null || _drag!.TileUnderDraggable is not { } target)
        {
            Hide();
            return;
        }
        switch (_drag.Aim)
        {
            case DropAim.Merge when target.OccupyingObject is LumberjackController resident:
                Show(MergeText, MergeColor, OverHead(camera, resident), scale);
                break;
            case DropAim.Move:
                var p = camera.WorldToScreenPoint(target.SceneObject.Transform.Position);
                Show(MoveText, MoveColor, new Vector3(p.X, p.Y + 34f * scale, p.Z), scale);
                break;
            default:
                Hide();
                break;
        }
    }

    private Vector3 OverHead(Camera camera, LumberjackController unit) => camera.WorldToScreenPoint(unit.OverHead(_overHead));

    private void Show(string text, Color color, Vector3 at, float scale)
    {
        if (at.Z <= 0f)
        {
            Hide();
            return;
        }
        if (!_cue!.SceneObject.ActiveSelf) _cue.SceneObject.SetActive(true);
        if (_label is not null && !ReferenceEquals(_label.Value, text)) _label.Value = text;
        if (_background is not null) _background.Color = color;
        // Whole on the screen, however near the edge the target stands.
        var half = _cue.SizeDelta.X * 0.5f * scale;
        var width = Scene.Services.Screen.Width;
        _cue.SetScreenPosition(new Vector2(Math.Clamp(at.X, half, MathF.Max(half, width - half)), at.Y + 4f * scale));
    }

    private void Hide()
    {
        if (_cue is not null && _cue.SceneObject.ActiveSelf) _cue.SceneObject.SetActive(false);
    }
}
