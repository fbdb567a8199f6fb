using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Feedback;

/// <summary>
/// Puts the access options into the picture: the colour-blind palette recolours every class (and so every
/// lumberjack, badge and effect that takes its class's colour) and the tile highlight; reduced motion stops the
/// camera's easing (it cuts to where it goes). The standard colours come back when the palette is switched off.
/// </summary>
internal sealed class AccessEffects : Component
{
    /// <summary>
    /// One colour per class, far apart in lightness as well as hue, from a palette made to stay distinct for red-green
    /// and blue-yellow colour blindness; past its end the standard colour stays.
    /// </summary>
    public static readonly Color[] ColourBlindClasses =
    [
        Color.FromHex("#56B4E9"), Color.FromHex("#E69F00"), Color.FromHex("#CC79A7"), Color.FromHex("#0072B2"),
        Color.FromHex("#D55E00"), Color.FromHex("#1A1A1A"), Color.FromHex("#F0E442"),
    ];
    /// <summary>The drop target's light in the colour-blind palette: white, away from every class colour and the grass.</summary>
    public static readonly Color ColourBlindHighlight = Color.FromHex("#FFFFFF");

    // Authored configuration.
    internal IReadOnlyList<LumberjackClass> _classes = [];
    internal FramingCamera? _camera;

    // Runtime state.
    private Color[] _standard = [];
    private float _damping;
    private int _applied = -1;
    private bool _paletteOn;
    private readonly List<LumberjackController> _crew = new();
    private readonly List<Board.Tile> _tiles = new();
    private Color _standardHighlight;
    private bool _highlightKnown;
    private readonly Action<GameEvent> _onMessage;

    public AccessEffects() => _onMessage = OnMessage;

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    // A new island's tiles are built in the standard light: they take the palette's as soon as they stand.
    private void OnMessage(GameEvent message)
    {
        if (message.Name != GameEvents.LoadingComplete || !_paletteOn) return;
        Scene.FindAll(includeInactive: true, results: _tiles);
        foreach (var tile in _tiles) Recolour(tile);
        _tiles.Clear();
    }

    protected override void OnFirstActive()
    {
        _standard = new Color[_classes.Count];
        for (var i = 0; i < _classes.Count; i++) _standard[i] = _classes[i].characterColor;
        _damping = _camera?.Damping ?? 0f;
        Apply();
    }

    protected override void OnLateUpdate()
    {
        if (Scene.Services.Access.Version != _applied) Apply();
    }

    private void Apply()
    {
        var access = Scene.Services.Access;
        _applied = access.Version;
        if (_camera is not null) _camera.Damping = access.ReducedMotion ? 0f : _damping;
        if (access.ColourBlindPalette == _paletteOn || _standard.Length != _classes.Count) return;
        _paletteOn = access.ColourBlindPalette;
        for (var i = 0; i < _classes.Count; i++)
            _classes[i].characterColor = _paletteOn && i < ColourBlindClasses.Length ? ColourBlindClasses[i] : _standard[i];
        _crew.Clear();
        Scene.FindAll(includeInactive: true, results: _crew);
        foreach (var unit in _crew)
        {
            unit.SetCharacterMesh();
            unit.SetOcclusionHighlightColor();
        }
        _crew.Clear();
        _tiles.Clear();
        Scene.FindAll(includeInactive: true, results: _tiles);
        foreach (var tile in _tiles) Recolour(tile);
        _tiles.Clear();
    }

    /// <summary>The tile's drop-target light, and new tiles' too (through the board's own list at the next change).</summary>
    public void Recolour(Board.Tile tile)
    {
        if (tile._highlightEffect is not { } light) return;
        if (!_highlightKnown)
        {
            _standardHighlight = light.OutlineColor;
            _highlightKnown = true;
        }
        var c = _paletteOn ? ColourBlindHighlight : _standardHighlight;
        light.OutlineColor = c;
        light.InnerGlowColor = c.WithAlpha(0.35f);
    }
}
