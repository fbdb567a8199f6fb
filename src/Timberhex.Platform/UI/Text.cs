using Timberhex.Platform.Rendering;

namespace Timberhex.Platform.UI;

/// <summary>
/// A line (or lines) of text in its rectangle. With <see cref="RichText"/> the markup of
/// <see cref="UI.RichText"/> is parsed into <see cref="Runs"/>; otherwise the text is one run as written.
/// Sizes are in interface units; <see cref="ScreenFontSize"/> is the size in pixels as drawn.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> _runs = new();
    private string _text = "";
    private bool _richText = true;
    private bool _bold;
    private bool _parsed;
    private string _plain = "";

    public Text() => Color = new Color(0.12f, 0.12f, 0.12f);

    /// <summary>Text passes the pointer through to what lies beneath unless asked otherwise.</summary>
    public override bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            CatchingChanged();
        }
    }

    private bool _raycastTarget;

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _parsed = false;
        }
    }

    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool RichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; _parsed = false; } }
    }

    /// <summary>Bold for the whole text (markup can add bold to parts).</summary>
    public bool Bold
    {
        get => _bold;
        set { if (_bold != value) { _bold = value; _parsed = false; } }
    }

    /// <summary>An outline around the letters for reading over a busy background; transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in interface units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>
    /// When set (the default), a text too wide or too tall for its rectangle is drawn smaller so that it fits,
    /// never past the rectangle's edges.
    /// </summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>The styled runs to draw, in order. Recomputed only when the text or its style changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get { Parse(); return _runs; }
    }

    /// <summary>The text as shown, without markup.</summary>
    public string PlainText
    {
        get { Parse(); return _plain; }
    }

    public float ScreenFontSize => FontSize * PixelScale;

    /// <summary>Horizontal placement in the rectangle: 0 left, 0.5 centre, 1 right.</summary>
    public float AlignX => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical placement in the rectangle: 0 bottom, 0.5 middle, 1 top.</summary>
    public float AlignY => 1f - (int)Alignment / 3 * 0.5f;

    private void Parse()
    {
        if (_parsed) return;
        _parsed = true;
        _runs.Clear();
        if (_richText) UI.RichText.Parse(_text, _runs);
        else if (_text.Length > 0) _runs.Add(new TextRun(_text, false, false, null));
        if (_bold)
            for (var i = 0; i < _runs.Count; i++) _runs[i] = _runs[i] with { Bold = true };
        _plain = _runs.Count switch
        {
            0 => "",
            1 => _runs[0].Text,
            _ => string.Concat(_runs.Select(r => r.Text)),
        };
    }
}
