using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// Widths of text from the pen advances of the regular and bold font files, as the drawing font sets them
/// (a character the font lacks takes the width of "?"): headless layout that breaks and fits the game's own
/// texts exactly where the window does. (The window draws Chinese and Japanese letters of players' names from
/// a face of their own, which this leaves out.)
/// </summary>
public sealed class FontFileTextMeasurer : ITextMeasurer
{
    private readonly FontFileMetrics _regular;
    private readonly FontFileMetrics _bold;

    public FontFileTextMeasurer(byte[] regularFile, byte[] boldFile)
    {
        _regular = Read(regularFile);
        _bold = Read(boldFile);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var metrics = bold ? _bold : _regular;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += metrics.Advance(rune.Value) ?? metrics.Advance('?') ?? 0f;
        return new Vector2(width * fontSize, fontSize);
    }

    // At a pixel height of 1, an advance times the font size is the advance at that size.
    private static FontFileMetrics Read(byte[] file) =>
        FontFileMetrics.Read(file, 1f) ?? throw new InvalidDataException("The font file has no horizontal metrics or character map.");
}
