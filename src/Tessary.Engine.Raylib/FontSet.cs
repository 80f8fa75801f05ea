using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The regular and bold faces, and the East Asian face that draws the Chinese and Japanese letters they lack (in both weights),
/// measuring text for the interface's layout.
/// </summary>
internal sealed class FontSet(FontFace regular, FontFace bold, Func<FontFace?> loadEastAsian) : ITextMeasurer, IDisposable
{
    private FontFace? _eastAsian;

    public FontFace Regular { get; } = regular;
    public FontFace Bold { get; } = bold;

    /// <summary>Whether a text has brought an East Asian letter yet, so that face is loaded.</summary>
    public bool EastAsianLoaded { get; private set; }

    /// <summary>The East Asian face, loaded when first asked for: it holds megabytes that most players never need.</summary>
    public FontFace? EastAsian
    {
        get
        {
            if (!EastAsianLoaded)
            {
                EastAsianLoaded = true;
                _eastAsian = loadEastAsian();
            }
            return _eastAsian;
        }
    }

    public static FontSet LoadBundled()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        var codepoints = FontFace.EuropeanCodepoints();
        return new FontSet(FontFace.Load(Path.Combine(folder, "OpenSans-Regular.ttf"), codepoints),
            FontFace.Load(Path.Combine(folder, "OpenSans-Bold.ttf"), codepoints),
            () => FontFace.LoadEastAsian(Path.Combine(folder, "gbsn00lp.ttf")));
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The face that draws <paramref name="codepoint"/>: the weight's own, else the East Asian one where it has it; a letter neither has shows as the weight's "?".</summary>
    public FontFace FaceFor(bool bold, int codepoint)
    {
        var face = Face(bold);
        if (face.Has(codepoint) || !FontFace.IsEastAsian(codepoint)) return face;
        return EastAsian is { } eastAsian && eastAsian.Has(codepoint) ? eastAsian : face;
    }

    /// <summary>Takes the letters of <paramref name="text"/> into the atlases of the faces that draw them.</summary>
    public void Include(ReadOnlySpan<char> text, bool bold)
    {
        Face(bold).Include(text);
        if (EastAsianLoaded || HasEastAsian(text)) EastAsian?.Include(text);
    }

    private static bool HasEastAsian(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (FontFace.IsEastAsian(rune.Value)) return true;
        return false;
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
        _eastAsian?.Dispose();
    }
}
