using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>The regular and bold faces, measuring text for the interface's layout.</summary>
internal sealed class FontSet(FontFace regular, FontFace bold) : ITextMeasurer, IDisposable
{
    public FontFace Regular { get; } = regular;
    public FontFace Bold { get; } = bold;

    public static FontSet LoadBundled()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        var codepoints = FontFace.EuropeanCodepoints();
        return new FontSet(FontFace.Load(Path.Combine(folder, "OpenSans-Regular.ttf"), codepoints),
            FontFace.Load(Path.Combine(folder, "OpenSans-Bold.ttf"), codepoints));
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        new(Face(bold).MeasureWidth(text, fontSize), fontSize);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
