using System.Numerics;

namespace Tessary.Engine;

/// <summary>Headless stand-in for a font: every character 0.55 of the size wide (0.6 bold), one size high.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? 0.6f : 0.55f), fontSize);
}
