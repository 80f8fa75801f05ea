using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The regular and bold faces, and the East Asian face that draws the Chinese and Japanese letters they lack (in both weights),
/// measuring text for the interface's layout.
/// </summary>
internal sealed class FontSet(FontFace regular, FontFace bold, FontFace? eastAsian) : ITextMeasurer, IDisposable
{
    public FontFace Regular { get; } = regular;
    public FontFace Bold { get; } = bold;
    public FontFace? EastAsian { get; } = eastAsian;

    public static FontSet LoadBundled()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        var codepoints = FontFace.EuropeanCodepoints();
        return new FontSet(FontFace.Load(Path.Combine(folder, "OpenSans-Regular.ttf"), codepoints),
            FontFace.Load(Path.Combine(folder, "OpenSans-Bold.ttf"), codepoints),
            FontFace.LoadEastAsian(Path.Combine(folder, "DroidSansFallbackFull.ttf")));
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The face that draws <paramref name="codepoint"/>: the weight's own, else the East Asian one where it has it; a letter neither has shows as the weight's "?".</summary>
    public FontFace FaceFor(bool bold, int codepoint)
    {
        var face = Face(bold);
        return EastAsian is { } eastAsian && !face.Has(codepoint) && eastAsian.Has(codepoint) ? eastAsian : face;
    }

    /// <summary>Takes the letters of <paramref name="text"/> into the atlases of the faces that draw them.</summary>
    public void Include(ReadOnlySpan<char> text, bool bold)
    {
        Face(bold).Include(text);
        EastAsian?.Include(text);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        Include(text, bold);
        var advance = 0f;
        foreach (var rune in text.EnumerateRunes()) advance += FaceFor(bold, rune.Value).Glyph(rune.Value).Advance;
        return new Vector2(advance * fontSize / FontFace.BaseSize, fontSize);
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
        EastAsian?.Dispose();
    }
}
