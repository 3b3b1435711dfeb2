using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;

namespace Sorvell.Engine.Text;

/// <summary>
/// Draws text in its rectangle: wrapped with Japanese line-breaking rules, aligned, with the tags b, i, size= and
/// color= unless <see cref="RichText"/> is off (text written by players is drawn with tags off).
/// </summary>
public class Label : Graphic
{
    string _text = "";
    TextFormat _format;
    bool _richText = true;
    int _maxVisible = -1;
    TextLayout? _layout;
    float _layoutWidth = -1;
    float _layoutHeight = -1;

    public Label(string text = "", TextFormat? format = null, string? name = null) : base(name ?? "Label")
    {
        _text = text ?? "";
        _format = format ?? new TextFormat();
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Relayout();
        }
    }

    public TextFormat Format
    {
        get => _format;
        set
        {
            if (_format == value) return;
            _format = value;
            Relayout();
        }
    }

    /// <summary>Whether tags are read. Off for text that players wrote.</summary>
    public bool RichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; Relayout(); } }
    }

    /// <summary>
    /// When the text is taller than the rectangle, its last line sits at the bottom and the lines that no longer fit above
    /// are not drawn: a line being typed into a window stays in view as it grows.
    /// </summary>
    public bool KeepEndInView
    {
        get => _keepEndInView;
        set
        {
            if (_keepEndInView == value) return;
            _keepEndInView = value;
            _piecesLayout = null;
            Invalidate();
        }
    }

    bool _keepEndInView;

    /// <summary>Characters drawn (−1: all); the talk window's typewriter counts up with it.</summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisible;
        set { if (_maxVisible != value) { _maxVisible = value; Invalidate(); } }
    }

    /// <summary>
    /// Sets out texts this label is to show later off the main thread, in its format: the fonts that characters the
    /// first family lacks fall back to are looked up (the system's font configuration takes ten milliseconds and more
    /// for one), and every character is measured and rendered once at its size, so that the frame that first shows one
    /// of them finds all of it known. For the lines and names of a story, known when its script arrives.
    /// </summary>
    public void PrepareAhead(IEnumerable<string?> texts)
    {
        var all = string.Join("\n", texts.Where(t => !string.IsNullOrEmpty(t)).Distinct(StringComparer.Ordinal));
        if (all.Length == 0 || World.CurrentOrNull is not { } world) return;
        // Set out at the screen's density as the renderer last drew it (one before any drawing).
        var (format, tags, scale) = (_format, _richText, world.Find<Renderer>()?.PixelsPerUnit ?? 1f);
        BackgroundWork.Of(world).Track(Task.Run(() =>
        {
            var layout = TextLayout.Build(all, format, float.PositiveInfinity, tags);
            RenderGlyphs(layout, scale);
            return layout.CharacterCount;
        }));
    }

    /// <summary>
    /// Renders each character of the layout once, at its font and size on a screen of <paramref name="scale"/>, into a
    /// scratch picture: the font file's outlines are read in (a first glyph from a large family can wait for the disk)
    /// and the drawing library keeps the glyphs it rendered, so that the frame that shows them only copies them.
    /// </summary>
    static void RenderGlyphs(TextLayout layout, float scale)
    {
        using var scratch = new SKBitmap(new SKImageInfo(256, 256, Texture.PixelLayout, SKAlphaType.Premul));
        using var canvas = new SKCanvas(scratch);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.Scale(scale);
        var seen = new HashSet<(SKTypeface, float, bool, string)>();
        foreach (var line in layout.Lines)
            foreach (var g in line.Glyphs)
            {
                if (g.Text.Length == 0 || g.Text == "\n" || LineBreaking.IsSpace(g.Text)) continue;
                foreach (var piece in g.Drawn)
                    if (piece.Text.Length > 0 && seen.Add((piece.Typeface, g.Size, g.FakeBold, piece.Text)))
                        canvas.DrawText(piece.Text, 4, g.Size * 1.2f, SKTextAlign.Left, FontFor(piece.Typeface, g.Size, g.FakeBold), paint);
            }
    }

    /// <summary>The text as the reader sees it, tags removed.</summary>
    public string VisibleText => _richText ? Sorvell.Engine.Text.RichText.Strip(_text) : _text;

    void Relayout()
    {
        _layout = null;
        _singleLine = null;
        _heightFor = null;
        MarkLayoutDirty();
        Invalidate();
    }

    /// <summary>The text set for the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = Size;
            // The height bounds the fitted size and the sizes of size tags; nothing else depends on it.
            if (_layout == null || _layoutWidth != size.X || (_layoutHeight != size.Y && (_format.MinSize > 0 || HasSizeTag)))
            {
                _layout = _format.MinSize > 0
                    ? TextLayout.Fit(_text, _format, size.X, size.Y, _richText)
                    : TextLayout.Build(_text, _format, size.X, _richText, maxLineHeight: size.Y > 0 ? size.Y : float.PositiveInfinity);
                _layoutWidth = size.X;
                _layoutHeight = size.Y;
            }
            return _layout;
        }
    }

    bool HasSizeTag => _richText && _text.Contains("<size", StringComparison.OrdinalIgnoreCase);

    public int CharacterCount => Layout.CharacterCount;

    /// <summary>How many characters fit in the rectangle as it is now.</summary>
    public int CharactersFitting => Layout.CharactersFitting(Size.Y);

    TextLayout? _singleLine;
    (float Width, float Height)? _heightFor;

    /// <summary>The text set on one line, kept until the text or its format changes: rows and columns ask it often.</summary>
    internal TextLayout SingleLine => _singleLine ??= TextLayout.Build(_text, _format, float.PositiveInfinity, _richText);

    /// <summary>The text's size on one line, whole units up: what a label sized to its text takes, whatever its rectangle now.</summary>
    public Vector2 SingleLineSize => new(MathF.Ceiling(SingleLine.Width), MathF.Ceiling(SingleLine.Height));

    /// <summary>Width of the text on one line, and its height when wrapped at the current width.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var single = SingleLine;
            var width = MathF.Ceiling(single.Width);
            if (!_format.Wrap || Size.X <= 0 || width <= Size.X) return new Vector2(width, MathF.Ceiling(single.Height));
            return new Vector2(Size.X, MathF.Ceiling(Layout.Height));
        }
    }

    /// <summary>Height needed to show all lines when wrapped at <paramref name="width"/>.</summary>
    public float HeightFor(float width)
    {
        if (_heightFor is { } known && known.Width == width) return known.Height;
        var height = TextLayout.Build(_text, _format, width, _richText).Height;
        _heightFor = (width, height);
        return height;
    }

    /// <summary>
    /// The rectangle, widened to the text's own box where the text reaches past it (a caption taller than its row, a
    /// line longer than its plate), whichever way it is aligned: so a change to the label, or a move of a subtree that
    /// holds it, repaints it by area and not the whole frame. Outlines, shadows and the glyphs' ink past their lines come
    /// on top as <see cref="Overhang"/>.
    /// </summary>
    protected internal override Rect DrawnRect
    {
        get
        {
            var r = Rect;
            if (_text.Length == 0) return r;
            var layout = Layout;
            var (width, height) = (r.Width, r.Height);
            // A single line cut with "…" ends inside the rectangle however long its text (a name on a narrow plate).
            var across = layout.Width > width + 0.5f && !(_format.Overflow == TextOverflow.Ellipsis && layout.Lines.Count == 1);
            var down = layout.Height > height + 0.5f;
            if (!across && !down) return r;
            // Drawn from the top-left, y down: a line aligned in the box starts at most its overflow left of it, and the
            // lines start at most their overflow above it (placed in the middle, at the bottom, or kept at their end).
            var (left, right) = across ? (MathF.Min(0, width - layout.Width), MathF.Max(width, layout.Width)) : (0f, width);
            var (top, bottom) = down ? (MathF.Min(0, height - layout.Height), MathF.Max(height, layout.Height)) : (0f, height);
            return new Rect(r.X + left, r.YMax - bottom, right - left, bottom - top);
        }
    }

    // Glyphs are set from their kept masks wherever they are cut; outlines are stroked paths, and shadows blurred.
    protected internal override bool CutUnevenly => _format.OutlineWidth > 0 || _format.Shadow != null;

    protected internal override float Overhang =>
        _format.OutlineWidth + (_format.Shadow is { } s ? MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) + s.Sigma * 3 : 0) + _format.Size * 0.25f;

    protected internal override void Draw(DrawContext context)
    {
        var layout = Layout;
        if (layout.Lines.Count == 0 || _text.Length == 0) return;
        var pieces = Pieces(layout, context.Size);
        if (pieces.Count == 0) return;
        var alpha = context.Alpha * Color.A;
        var canvas = context.Canvas;
        var paint = context.Scratch();
        // Shadows under everything, then outlines, then the fills, so that no glyph's outline covers its neighbour.
        if (_format.Shadow is { } s && s.Color.A > 0)
        {
            paint.Color = s.Color.WithAlpha(s.Color.A * alpha).ToSkia();
            if (s.Sigma > 0) paint.MaskFilter = Box.Blur(s.Sigma);
            foreach (var piece in pieces) canvas.DrawText(piece.Blob, s.X, s.Y, paint);
            paint = context.Scratch();
        }
        if (_format.OutlineWidth > 0 && _format.OutlineColor.A > 0)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeJoin = SKStrokeJoin.Round;
            paint.StrokeWidth = _format.OutlineWidth * 2;
            paint.Color = _format.OutlineColor.WithAlpha(_format.OutlineColor.A * alpha).ToSkia();
            foreach (var piece in pieces) canvas.DrawText(piece.Blob, 0, 0, paint);
            paint = context.Scratch();
        }
        foreach (var piece in pieces)
        {
            var tint = piece.Color * Color;
            paint.Color = tint.WithAlpha(piece.Color.A * alpha).ToSkia();
            canvas.DrawText(piece.Blob, 0, 0, paint);
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(SKTypeface, float, bool), SKFont> s_fonts = new();

    /// <summary>Fonts are shared by typeface, size and weight; nothing changes them after they are made.</summary>
    static SKFont FontFor(SKTypeface typeface, float size, bool embolden) =>
        s_fonts.GetOrAdd((typeface, size, embolden), k => new SKFont(k.Item1, k.Item2) { Subpixel = true, Edging = SKFontEdging.SubpixelAntialias, Embolden = k.Item3 });

    static int LastFittingLine(TextLayout layout, float height, float top)
    {
        var last = -1;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var l = layout.Lines[i];
            if (top + l.Top + l.Height > height + 1f && i > 0) break;
            last = i;
        }
        return Math.Max(0, last);
    }

    // ---- glyph runs ---------------------------------------------------------------------------------------

    /// <summary>Glyphs of one colour set as one text blob: a label draws a handful of these, not a call per glyph.</summary>
    readonly record struct Piece(SKTextBlob Blob, Color Color);

    readonly List<Piece> _pieces = [];
    TextLayout? _piecesLayout;
    Vector2 _piecesBox;
    int _piecesLimit;

    /// <summary>The blobs for this layout in this box up to the visible limit, made again only when one of them changed.</summary>
    List<Piece> Pieces(TextLayout layout, Vector2 box)
    {
        var limit = _maxVisible < 0 ? int.MaxValue : _maxVisible;
        if (_piecesLayout == layout && _piecesBox == box && _piecesLimit == limit) return _pieces;
        ClearPieces();
        _piecesLayout = layout;
        _piecesBox = box;
        _piecesLimit = limit;
        layout.Align(_format.Align, box.X);
        var top = _format.VAlign switch
        {
            TextVAlign.Middle => (box.Y - layout.Height) / 2,
            TextVAlign.Bottom => box.Y - layout.Height,
            _ => 0f,
        };
        var lastFitting = _format.Overflow == TextOverflow.Overflow ? int.MaxValue : LastFittingLine(layout, box.Y, top);
        var firstShown = 0;
        if (_keepEndInView && layout.Height > box.Y + 0.5f)
        {
            top = box.Y - layout.Height;
            while (firstShown < layout.Lines.Count - 1 && top + layout.Lines[firstShown].Top < -0.5f) firstShown++;
            lastFitting = int.MaxValue;
        }
        var runs = new GlyphRuns(this);
        for (var li = firstShown; li < layout.Lines.Count && li <= lastFitting; li++)
        {
            var line = layout.Lines[li];
            var ellipsis = _format.Overflow == TextOverflow.Ellipsis && li == lastFitting && (li < layout.Lines.Count - 1 || line.Width > box.X + 0.5f);
            var y = top + line.Baseline;
            var stopped = false;
            for (var gi = 0; gi < line.Glyphs.Count; gi++)
            {
                var g = line.Glyphs[gi];
                if (g.Index >= limit) { stopped = true; break; }
                if (ellipsis && line.OffsetX + g.X + g.Width > box.X - g.Size)
                {
                    runs.Add("…", g.Typeface, line.OffsetX + g.X, y, g);
                    break;
                }
                foreach (var piece in g.Drawn)
                    runs.Add(piece.Text, piece.Typeface, line.OffsetX + g.X + piece.Dx, y, g);
            }
            runs.EndRun();
            if (stopped) break;
        }
        runs.EndPiece();
        return _pieces;
    }

    void ClearPieces()
    {
        foreach (var piece in _pieces) piece.Blob.Dispose();
        _pieces.Clear();
        _piecesLayout = null;
    }

    protected override void OnDestroy() => ClearPieces();

    /// <summary>Gathers glyphs into runs of one font on one line, and runs into pieces of one colour.</summary>
    sealed class GlyphRuns(Label label)
    {
        readonly List<ushort> _glyphs = [];
        readonly List<float> _xs = [];
        SKTextBlobBuilder? _builder;
        SKFont? _font;
        float _y;
        Color _color;

        public void Add(string text, SKTypeface typeface, float x, float y, in PlacedGlyph g)
        {
            if (text.Length == 0 || text == "\n" || LineBreaking.IsSpace(text)) return;
            var font = FontFor(typeface, g.Size, g.FakeBold);
            if ((_builder != null || _glyphs.Count > 0) && g.Color != _color) EndPiece();
            if (font != _font || y != _y) EndRun();
            _font = font;
            _y = y;
            _color = g.Color;
            Span<ushort> ids = stackalloc ushort[text.Length];
            var count = font.CountGlyphs(text);
            if (count > ids.Length) count = ids.Length;
            font.GetGlyphs(text.AsSpan(), ids[..count]);
            if (count == 1)
            {
                _glyphs.Add(ids[0]);
                _xs.Add(x);
                return;
            }
            // A cluster of several glyphs (a combining mark) sets them one after another, as drawing the text would.
            Span<float> widths = stackalloc float[count];
            font.GetGlyphWidths(ids[..count], widths, Span<SKRect>.Empty, null);
            for (var i = 0; i < count; i++)
            {
                _glyphs.Add(ids[i]);
                _xs.Add(x);
                x += widths[i];
            }
        }

        public void EndRun()
        {
            if (_glyphs.Count == 0 || _font == null) return;
            _builder ??= new SKTextBlobBuilder();
            _builder.AddHorizontalRun(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs), _font,
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_xs), _y);
            _glyphs.Clear();
            _xs.Clear();
        }

        public void EndPiece()
        {
            EndRun();
            if (_builder == null) return;
            var blob = _builder.Build();
            _builder.Dispose();
            _builder = null;
            if (blob != null) label._pieces.Add(new Piece(blob, _color));
        }
    }
}
