using System.Numerics;

namespace Tessary.Engine;

/// <summary>One laid-out line: its characters and its upper-left corner in the element's own units.</summary>
public readonly record struct TextLine(string Text, Vector2 TopLeft, float Width);

/// <summary>
/// A text element. Lines break at "\n" and, with <see cref="Wrap"/>, between words to fit the width (a
/// word longer than the width stays whole). Lines advance by font size × <see cref="LineSpacing"/>.
/// With <see cref="LeastSizeScale"/>, a text too big for its rectangle shrinks until it fits.
/// The layout is worked out when something it depends on changed, so drawing it every frame costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = new();
    private LayoutKey _laidOut;
    private float _shownSize;

    public string Value { get; set; } = "";

    /// <summary>In reference pixels.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// When below 1: a text whose lines would be wider than the rectangle (a word too long for a line counts) or
    /// whose lines would not all fit its height is set smaller, down to <see cref="FontSize"/> times this, until
    /// it fits; one translation longer than another then stays inside its button or panel.
    /// </summary>
    public float LeastSizeScale { get; set; } = 1f;

    /// <summary>A line still wider than the rectangle once set (and shrunk) is cut short with "…", so it never runs past the box.</summary>
    public bool Ellipsis { get; set; }

    /// <summary>The size the lines are set at: <see cref="FontSize"/>, or less where the text had to shrink to fit.</summary>
    public float ShownFontSize
    {
        get
        {
            _ = Lines;
            return _shownSize;
        }
    }

    /// <summary>The size of the lines <see cref="LinesIn"/> gave last.</summary>
    internal float LaidOutFontSize => _shownSize;

    /// <summary>The lines as the backend draws them, in the element's own units (y up).</summary>
    public IReadOnlyList<TextLine> Lines => LinesIn(RectTransform.Rect);

    /// <summary>The lines in <paramref name="rect"/>, the element's rectangle the caller has just laid out.</summary>
    internal IReadOnlyList<TextLine> LinesIn(Rect rect)
    {
        var key = new LayoutKey(Value ?? "", FontSize, FontSize * Math.Clamp(LeastSizeScale, 0f, 1f), Alignment, Bold, Wrap, Ellipsis, LineSpacing, rect, GameObject.Runtime.UI.TextMeasurer);
        if (key != _laidOut)
        {
            _laidOut = key;
            LayOut(key);
        }
        return _lines;
    }

    /// <summary>
    /// Where the lines in <paramref name="rect"/> put ink, in own units, with a margin for letters that
    /// reach above or below their line; the rectangle itself when there are none.
    /// </summary>
    internal Rect InkBounds(Rect rect)
    {
        var lines = LinesIn(rect);
        if (lines.Count == 0) return rect;
        var margin = _shownSize * 0.25f;
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            low = Vector2.Min(low, new Vector2(line.TopLeft.X, line.TopLeft.Y - _shownSize));
            high = Vector2.Max(high, new Vector2(line.TopLeft.X + line.Width, line.TopLeft.Y));
        }
        return Rect.MinMax(low - new Vector2(margin), high + new Vector2(margin));
    }

    private readonly record struct LayoutKey(string Value, float FontSize, float MinFontSize, TextAnchor Alignment, bool Bold, bool Wrap,
        bool Ellipsis, float LineSpacing, Rect Rect, ITextMeasurer? Measurer);

    private void LayOut(in LayoutKey key)
    {
        var size = key.FontSize;
        while (true)
        {
            BreakLines(key, size);
            if (size <= key.MinFontSize || Fits(key, size)) break;
            size = MathF.Max(key.MinFontSize, size * ShrinkStep);
        }
        _shownSize = size;
        if (key.Ellipsis)
            for (var i = 0; i < _lines.Count; i++)
                if (_lines[i].Width > key.Rect.width) _lines[i] = CutShort(_lines[i].Text, key, size);

        var lineHeight = size * key.LineSpacing;
        var rect = key.Rect;
        var blockHeight = BlockHeight(size, key.LineSpacing);
        var top = Row(key.Alignment) switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + blockHeight * 0.5f,
            _ => rect.yMin + blockHeight,
        };
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var x = Column(key.Alignment) switch
            {
                0 => rect.xMin,
                1 => rect.center.X - line.Width * 0.5f,
                _ => rect.xMax - line.Width,
            };
            _lines[i] = line with { TopLeft = new Vector2(x, top - i * lineHeight) };
        }
    }

    private const string EllipsisMark = "\u2026";

    /// <summary>The longest start of <paramref name="text"/> that fits the width with the mark after it (the mark alone if none does).</summary>
    private static TextLine CutShort(string text, in LayoutKey key, float size)
    {
        for (var length = text.Length - 1; length > 0; length--)
        {
            var cut = text[..length].TrimEnd() + EllipsisMark;
            var width = key.Measurer!.MeasureText(cut, size, key.Bold).X;
            if (width <= key.Rect.width) return new TextLine(cut, Vector2.Zero, width);
        }
        return new TextLine(EllipsisMark, Vector2.Zero, key.Measurer!.MeasureText(EllipsisMark, size, key.Bold).X);
    }

    // Small steps, so a text that shrinks is only as much smaller as it has to be.
    private const float ShrinkStep = 0.96f;

    private void BreakLines(in LayoutKey key, float size)
    {
        _lines.Clear();
        var text = key.Value;
        var paragraphStart = 0;
        while (true)
        {
            var paragraphEnd = text.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0) paragraphEnd = text.Length;
            BreakParagraph(text, paragraphStart, paragraphEnd, key.Wrap ? key.Rect.width : float.PositiveInfinity, key.Measurer!, key.Bold, size);
            if (paragraphEnd >= text.Length) break;
            paragraphStart = paragraphEnd + 1;
        }
    }

    private bool Fits(in LayoutKey key, float size)
    {
        // A hair of slack, so a line measured exactly as wide as its rectangle counts as fitting.
        const float slack = 0.01f;
        if (BlockHeight(size, key.LineSpacing) > key.Rect.height + slack) return false;
        for (var i = 0; i < _lines.Count; i++)
            if (_lines[i].Width > key.Rect.width + slack) return false;
        return true;
    }

    private float BlockHeight(float size, float lineSpacing) => size + (_lines.Count - 1) * size * lineSpacing;

    /// <summary>Greedy word wrap: each line takes words while they fit, at least one.</summary>
    private void BreakParagraph(string text, int start, int end, float maxWidth, ITextMeasurer measurer, bool bold, float size)
    {
        var lineStart = start;
        while (true)
        {
            var lineEnd = WordEnd(text, lineStart, end);
            while (lineEnd < end)
            {
                var candidate = WordEnd(text, lineEnd + 1, end);
                if (Measure(text, lineStart, candidate, measurer, bold, size) > maxWidth) break;
                lineEnd = candidate;
            }
            var lineText = lineStart == 0 && lineEnd == text.Length ? text : text[lineStart..lineEnd];
            _lines.Add(new TextLine(lineText, Vector2.Zero, Measure(text, lineStart, lineEnd, measurer, bold, size)));
            if (lineEnd >= end) return;
            lineStart = lineEnd + 1;
        }
    }

    private static int WordEnd(string text, int from, int end)
    {
        var space = text.IndexOf(' ', from, end - from);
        return space < 0 ? end : space;
    }

    private static float Measure(string text, int start, int end, ITextMeasurer measurer, bool bold, float size) =>
        measurer.MeasureText(text.AsSpan(start, end - start), size, bold).X;

    private static int Row(TextAnchor anchor) => (int)anchor / 3;
    private static int Column(TextAnchor anchor) => (int)anchor % 3;
}
