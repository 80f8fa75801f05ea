using System.Numerics;

namespace Tessary.Engine;

/// <summary>One laid-out line: its characters and its upper-left corner in the element's own units.</summary>
public readonly record struct TextLine(string Text, Vector2 TopLeft, float Width);

/// <summary>
/// A text element. Lines break at "\n" and, with <see cref="Wrap"/>, between words to fit the width (a
/// word longer than the width stays whole). Lines advance by font size × <see cref="LineSpacing"/>.
/// The layout is worked out when something it depends on changed, so drawing it every frame costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = new();
    private LayoutKey _laidOut;

    public string Value { get; set; } = "";

    /// <summary>In reference pixels.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines as the backend draws them, in the element's own units (y up).</summary>
    public IReadOnlyList<TextLine> Lines => LinesIn(RectTransform.Rect);

    /// <summary>The lines in <paramref name="rect"/>, the element's rectangle the caller has just laid out.</summary>
    internal IReadOnlyList<TextLine> LinesIn(Rect rect)
    {
        var key = new LayoutKey(Value ?? "", FontSize, Alignment, Bold, Wrap, LineSpacing, rect, GameObject.Runtime.UI.TextMeasurer);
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
        var margin = FontSize * 0.25f;
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            low = Vector2.Min(low, new Vector2(line.TopLeft.X, line.TopLeft.Y - FontSize));
            high = Vector2.Max(high, new Vector2(line.TopLeft.X + line.Width, line.TopLeft.Y));
        }
        return Rect.MinMax(low - new Vector2(margin), high + new Vector2(margin));
    }

    private readonly record struct LayoutKey(string Value, float FontSize, TextAnchor Alignment, bool Bold, bool Wrap,
        float LineSpacing, Rect Rect, ITextMeasurer? Measurer);

    private void LayOut(in LayoutKey key)
    {
        _lines.Clear();
        var text = key.Value;
        var measurer = key.Measurer!;
        var lineHeight = key.FontSize * key.LineSpacing;
        var rect = key.Rect;

        var paragraphStart = 0;
        while (true)
        {
            var paragraphEnd = text.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0) paragraphEnd = text.Length;
            BreakParagraph(text, paragraphStart, paragraphEnd, key.Wrap ? rect.width : float.PositiveInfinity, measurer, key);
            if (paragraphEnd >= text.Length) break;
            paragraphStart = paragraphEnd + 1;
        }

        var blockHeight = key.FontSize + (_lines.Count - 1) * lineHeight;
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

    /// <summary>Greedy word wrap: each line takes words while they fit, at least one.</summary>
    private void BreakParagraph(string text, int start, int end, float maxWidth, ITextMeasurer measurer, in LayoutKey key)
    {
        var lineStart = start;
        while (true)
        {
            var lineEnd = WordEnd(text, lineStart, end);
            while (lineEnd < end)
            {
                var candidate = WordEnd(text, lineEnd + 1, end);
                if (Measure(text, lineStart, candidate, measurer, key) > maxWidth) break;
                lineEnd = candidate;
            }
            var lineText = lineStart == 0 && lineEnd == text.Length ? text : text[lineStart..lineEnd];
            _lines.Add(new TextLine(lineText, Vector2.Zero, Measure(text, lineStart, lineEnd, measurer, key)));
            if (lineEnd >= end) return;
            lineStart = lineEnd + 1;
        }
    }

    private static int WordEnd(string text, int from, int end)
    {
        var space = text.IndexOf(' ', from, end - from);
        return space < 0 ? end : space;
    }

    private static float Measure(string text, int start, int end, ITextMeasurer measurer, in LayoutKey key) =>
        measurer.MeasureText(text.AsSpan(start, end - start), key.FontSize, key.Bold).X;

    private static int Row(TextAnchor anchor) => (int)anchor / 3;
    private static int Column(TextAnchor anchor) => (int)anchor % 3;
}
