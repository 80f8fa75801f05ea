using System.Numerics;

namespace Tessary.Engine;

/// <summary>A drawn interface element: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.white;

    /// <summary>The colour's opacity alone (fades).</summary>
    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Multiplies the colour; set by button and toggle looks so they never overwrite a designer colour or a fade.</summary>
    public Color Tint { get; internal set; } = Color.white;

    /// <summary>False: the pointer passes through this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.On(GameObject);

    /// <summary>Where this graphic is in the draw list of the layout numbered <see cref="DrawnInLayout"/>.</summary>
    internal int DrawIndex;
    internal long DrawnInLayout;

    protected internal override void OnCreate() => RectTransform.On(GameObject);
}

/// <summary>A filled rectangle, optionally with rounded corners and an outline, or a picture.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture, tinted by the colour; none draws a plain (possibly rounded) rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Radius of the rounded corners in reference pixels; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.black;

    /// <summary>Outline thickness in reference pixels, drawn inside the edge; 0 for none.</summary>
    public float OutlineWidth { get; set; }
}

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One laid-out line: its characters and its upper-left corner in the element's own units.</summary>
public readonly record struct TextLine(string Text, Vector2 TopLeft, float Width);

/// <summary>Sizes of text as the drawing font sets it; the backend knows the font and provides this.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>Headless stand-in for a font: every character 0.55 of the size wide (0.6 bold), one size high.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? 0.6f : 0.55f), fontSize);
}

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
