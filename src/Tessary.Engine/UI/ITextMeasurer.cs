using System.Numerics;

namespace Tessary.Engine;

/// <summary>Sizes of text as the drawing font sets it; the backend knows the font and provides this.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold);
}
