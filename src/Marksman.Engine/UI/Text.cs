using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Engine.UI;

/// <summary>
/// A label. Its <see cref="Content"/> may carry colour markup (see <see cref="RichText"/>); the state
/// dump and the driver's <c>expect … text</c> read the content exactly as the game set it.
/// <para>The text is laid out once per change of content, size, font, rectangle or canvas scale and
/// drawn from that layout until the next change; glyphs are rasterised at the size they appear in the
/// window, so text stays crisp on any window.</para>
/// </summary>
public sealed class Text : Graphic, IStateReporter
{
    private readonly TextLayout _layout = new();
    // The content is a string the game set, or characters copied into a buffer of the text's own
    // (SetText): a number that changes every frame then makes no string until something reads it.
    private string? _content = "";
    private char[] _chars = [];
    private int _length;
    private RichTextResult? _parsed;
    private Font _font = Font.Regular;
    private int _fontSize = 24;
    private TextAlign _alignment = TextAlign.TopLeft;
    private bool _wrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private readonly List<Color> _drawnColors = new();
    private int _laidFontVersion = -1;
    private Font? _laidFont;
    private int _laidPixelSize = -1;
    private float _laidUnits = -1f;

    public Text() => RaycastTarget = false;

    /// <summary>What the text says, markup included; null reads as empty.</summary>
    public string Content
    {
        get => _content ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value)) return;
            _content = value;
            _parsed = null;
            SetDirty();
        }
    }

    /// <summary>
    /// Sets the content to a copy of <paramref name="chars"/>, kept in the text's own buffer: a label
    /// written every frame from a buffer on the stack makes no garbage, and is laid out again only
    /// when its characters change.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (chars.Length > _chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _content = null;
        _parsed = null;
        SetDirty();
    }

    /// <summary>The content's characters, markup included, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _content != null ? _content.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>The font size in canvas pixels.</summary>
    public int FontSize
    {
        get => _fontSize;
        set { value = Math.Clamp(value, 1, 1000); if (_fontSize != value) { _fontSize = value; SetDirty(); } }
    }

    public Font Font
    {
        get => _font;
        set { value ??= Font.Regular; if (_font != value) { _font = value; SetDirty(); } }
    }

    public TextAlign Alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; SetDirty(); } }
    }

    /// <summary>Break lines at the rectangle's width (on by default).</summary>
    public bool Wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; SetDirty(); } }
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set { if (_overflow != value) { _overflow = value; SetDirty(); } }
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; SetDirty(); } }
    }

    /// <summary>Read colour markup (on by default); off shows tags as written.</summary>
    public bool RichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; _parsed = null; SetDirty(); } }
    }

    /// <summary>The characters shown, markup removed.</summary>
    public string VisibleText => Marked ? Parsed.Visible : Content;

    /// <summary>The size the text needs unwrapped: its widest line and the height of its lines.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var (pixelSize, units) = Scale();
            return TextLayout.Measure(Visible, _font.Metrics, pixelSize, units, _lineSpacing);
        }
    }

    /// <summary>Lines after wrapping and truncation, as last laid out.</summary>
    public int LineCount
    {
        get { GetLocalMesh(); return _layout.LineCount; }
    }

    /// <summary>True when the last layout dropped characters or lines that did not fit.</summary>
    public bool IsTruncated
    {
        get { GetLocalMesh(); return _layout.Truncated; }
    }

    /// <summary>
    /// The text, and where it sits on the screen in window pixels (left, top, width, height): its
    /// "box", the "ink" its letters cover, the "frame" of the nearest image behind it (its panel or
    /// button), the "clip" of the scroll view it scrolls in, if any, and whether the layout had to
    /// drop letters ("truncated").
    /// </summary>
    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["text"] = Content;
        // A text switched off is not drawn: it has no place on the screen to report.
        if (!Enabled || Canvas is not { } canvas || RectTransform is not { } rt || !SceneObject.ActiveInHierarchy) return;
        fields["box"] = WindowBox(canvas, rt.WorldRect);
        GetLocalMesh();
        if (_layout.Glyphs.Count > 0)
        {
            var ink = _layout.Glyphs[0].Quad;
            foreach (var g in _layout.Glyphs) ink = Rect.FromMinMax(Vector2.Min(ink.Min, g.Quad.Min), Vector2.Max(ink.Max, g.Quad.Max));
            var m = rt.LocalToWorld;
            var a = UI.RectTransform.Apply(m, ink.Min);
            var b = UI.RectTransform.Apply(m, ink.Max);
            fields["ink"] = WindowBox(canvas, Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)));
        }
        for (var t = rt.Parent; t != null; t = t.Parent)
        {
            if (t is not UI.RectTransform parent || t.SceneObject.GetComponent<Image>() == null) continue;
            fields["frame"] = WindowBox(canvas, parent.WorldRect);
            break;
        }
        for (var t = rt.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectClip>() is not { } clip) continue;
            fields["clip"] = WindowBox(canvas, clip.WorldRect);
            break;
        }
        fields["truncated"] = _layout.Truncated;
        // What a reader sees of the letters: their size in window pixels and each colour they are drawn in.
        fields["pixelSize"] = Scale().PixelSize;
        fields["colors"] = _drawnColors.Select(c => new[] { Math.Round(Math.Clamp(c.R, 0f, 1f), 3), Math.Round(Math.Clamp(c.G, 0f, 1f), 3), Math.Round(Math.Clamp(c.B, 0f, 1f), 3), Math.Round(Math.Clamp(c.A, 0f, 1f), 3) }).ToArray();
    }

    private static double[] WindowBox(Canvas canvas, Rect r)
    {
        var w = canvas.CanvasToWindow(r);
        return [Math.Round(w.X, 1), Math.Round(w.Y, 1), Math.Round(w.Width, 1), Math.Round(w.Height, 1)];
    }

    // Text without markup, the most of it, is laid out from its own characters: no garbage when a number in it changes.
    private bool Marked => _richText && Chars.Contains('<');

    private RichTextResult Parsed => _parsed ??= UI.RichText.Parse(Content);

    private ReadOnlySpan<char> Visible => Marked ? Parsed.Visible : Chars;

    private static readonly ColorSpan[] NoSpans = [];

    protected override bool IsStale()
    {
        var (pixelSize, units) = Scale();
        return pixelSize != _laidPixelSize || units != _laidUnits || _font != _laidFont || _font.Version != _laidFontVersion;
    }

    protected override void BuildMesh(UiMesh mesh, Rect rect)
    {
        var (pixelSize, units) = Scale();
        _laidPixelSize = pixelSize;
        _laidUnits = units;
        _laidFont = _font;
        _laidFontVersion = _font.Version;
        bool hasMarkup = Marked;
        _layout.Layout(hasMarkup ? Parsed.Visible : Chars, _font.Metrics, pixelSize, units, rect, _alignment, _wrap, _overflow, _lineSpacing);

        var baseColor = Color;
        var tint = Tint;
        _drawnColors.Clear();
        IReadOnlyList<ColorSpan> spans = hasMarkup ? Parsed.Spans : NoSpans;
        int span = 0;
        foreach (var g in _layout.Glyphs)
        {
            while (span < spans.Count - 1 && g.CharIndex >= spans[span].Start + spans[span].Length) span++;
            // Markup picks the hue; the text's own alpha still applies, so fades take marked-up words along.
            var c = spans.Count > 0 && spans[span].Color is { } marked && g.CharIndex >= spans[span].Start
                ? marked with { A = marked.A * baseColor.A }
                : baseColor;
            var drawn = Dimmed ? DimmedLook(c * tint) : c * tint;
            if (!_drawnColors.Contains(drawn)) _drawnColors.Add(drawn);
            mesh.AddQuad(g.Quad, drawn, g.Region);
        }
    }

    /// <summary>Dimmed letters go grey half way: still light enough to read on the dark they sit on.</summary>
    protected override Color DimmedLook(Color c)
    {
        const float grey = 0.7f, k = 0.5f;
        return new(c.R + (grey - c.R) * k, c.G + (grey - c.G) * k, c.B + (grey - c.B) * k, c.A);
    }

    /// <summary>The pixel size glyphs are drawn at and canvas pixels per glyph pixel.</summary>
    private (int PixelSize, float Units) Scale()
    {
        float scale = Canvas?.Scale ?? 1f;
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        int pixelSize = Math.Max(1, (int)MathF.Round(_fontSize * scale));
        return (pixelSize, 1f / scale);
    }
}
