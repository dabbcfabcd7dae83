using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;

namespace Pitlane.Engine.Ui;

/// <summary>
/// Text in the element's rectangle, with the game's markup unless <see cref="RichText"/> is off
/// (every text a player typed is shown that way). Lays out only when something changed.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private char[]? _buffer;
    private bool _bufferChanged;
    private TextLayoutResult? _layout;
    private (string Text, bool Rich, float Size, bool Bold, Vector2 Box, TextAlignment Align, bool Wrap, bool Fit, float Min, float Max, float Spacing, IFontMetrics Metrics, Rendering.Color Color) _key;

    /// <summary>The measures every label uses unless it has its own; the window host puts the real face's here.</summary>
    public static IFontMetrics DefaultMetrics { get; set; } = new FixedAdvanceFontMetrics(0.56f, 1.16f, 0.8f, 0.04f);

    public IFontMetrics? Metrics { get; set; }

    public string Text
    {
        get
        {
            SyncBuffer();
            return _text;
        }
        set
        {
            _buffer = null;
            _bufferChanged = false;
            _text = value ?? "";
        }
    }

    public bool RichText { get; set; } = true;

    /// <summary>Size in canvas units (about the height of a capital plus descender).</summary>
    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleLeft;

    public bool Wrap { get; set; } = true;

    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 12f;

    public float MaxSize { get; set; } = 72f;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Folder of the sprites that inline sprite tags name.</summary>
    public string SpriteFolder { get; set; } = GeneratedArt.TextSpriteFolder;

    /// <summary>
    /// Shows a character buffer that its owner rewrites in place; call <see cref="MarkDirty"/>
    /// after each rewrite so the text is laid out again.
    /// </summary>
    public void SetCharArray(char[] buffer)
    {
        _buffer = buffer;
        MarkDirty();
    }

    /// <summary>Reads the character buffer again (if one is shown) and lays out anew.</summary>
    public void MarkDirty()
    {
        // Texts rewritten every frame call this from game code: the copy waits until the label is
        // laid out, and is skipped when the characters did not change.
        _bufferChanged = _buffer is not null;
        _layout = null;
    }

    private void SyncBuffer()
    {
        if (!_bufferChanged || _buffer is null)
        {
            return;
        }
        _bufferChanged = false;
        if (!_text.AsSpan().SequenceEqual(_buffer))
        {
            _text = new string(_buffer);
        }
    }

    /// <summary>The laid-out text for the current rectangle (computed on demand, cached).</summary>
    public TextLayoutResult Layout()
    {
        var metrics = Metrics ?? DefaultMetrics;
        var box = RectTransform.Rect.Size;
        SyncBuffer();
        var text = _text;
        var key = (text, RichText, FontSize, Bold, box, Alignment, Wrap, BestFit, MinSize, MaxSize, LineSpacing, metrics, Color);
        if (_layout is not null && key.Equals(_key))
        {
            return _layout;
        }
        _key = key;
        var style = new TextStyle(Color with { A = 1f }, FontSize, Bold);
        var parsed = RichText ? RichTextParser.Parse(text, style) : RichTextParser.ParsePlain(text, style);
        _layout = TextLayout.Layout(parsed, metrics, new TextLayoutSettings(box.X, box.Y, Alignment, Wrap, BestFit, MinSize, MaxSize, LineSpacing), FontSize);
        return _layout;
    }

    /// <summary>Size the text wants: its widest line with no wrapping.</summary>
    public Vector2 PreferredSize => Measure(float.PositiveInfinity, wrap: false);

    /// <summary>Height the text needs at a given width with wrapping.</summary>
    public float PreferredHeightAt(float width) => Measure(width, Wrap).Y;

    private (string Text, bool Rich, float Size, bool Bold, float Width, bool Wrap, float Spacing, IFontMetrics Metrics) _measureKey;
    private Vector2 _measured;

    // Layout groups ask every frame; the answer is kept until something it depends on changes.
    private Vector2 Measure(float width, bool wrap)
    {
        var metrics = Metrics ?? DefaultMetrics;
        var text = Text;
        var key = (text, RichText, FontSize, Bold, width, wrap, LineSpacing, metrics);
        if (key.Equals(_measureKey))
        {
            return _measured;
        }
        var style = new TextStyle(Color, FontSize, Bold);
        var parsed = RichText ? RichTextParser.Parse(text, style) : RichTextParser.ParsePlain(text, style);
        _measured = TextLayout.Layout(parsed, metrics, new TextLayoutSettings(width, float.PositiveInfinity, Wrap: wrap, LineSpacing: LineSpacing), FontSize).PreferredSize;
        _measureKey = key;
        return _measured;
    }

    protected internal override void Populate(UiDrawContext context)
    {
        var layout = Layout();
        var origin = RectTransform.Rect.Min;
        var alpha = Color.A;
        foreach (var sprite in layout.Sprites)
        {
            var s = SpriteRegistry.Current.Get(SpriteFolder + sprite.Name);
            var tint = (sprite.Tint ?? Rendering.Color.White) with { A = (sprite.Tint?.A ?? 1f) * sprite.Alpha * alpha };
            var w = s.Height > 0 ? sprite.Size * s.Width / s.Height : sprite.Size;
            context.Quad(s.Page, new Rect(origin.X + sprite.Position.X + ((sprite.Size - w) / 2f), origin.Y + sprite.Position.Y, w, sprite.Size), UiDrawContext.SpriteUv(s), tint);
        }
        foreach (var g in layout.Glyphs)
        {
            context.Glyph(g.Codepoint, origin + g.Position, g.Size, g.Bold, g.Color with { A = g.Color.A * alpha });
        }
    }
}
