using System.Numerics;
using Tessary.Engine;
using static Tessary.Engine.Tests.UserInterface.UIFixture;

namespace Tessary.Engine.Tests.UserInterface;

public sealed class TextLayoutTests
{
    /// <summary>A 110 x 100 text at font size 20: the stand-in measurer makes every character 11 wide, so 10 fit a line.</summary>
    private static Text MakeText(string value, bool wrap, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = Element(MakeCanvas().RectTransform, "label", Vector2.Zero, new Vector2(110, 100)).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 20;
        text.Wrap = wrap;
        text.Alignment = alignment;
        return text;
    }

    [Theory]
    [InlineData("hello world again", true, new[] { "hello", "world", "again" })]
    [InlineData("hi all you", true, new[] { "hi all you" })]
    [InlineData("hello world again", false, new[] { "hello world again" })]
    [InlineData("one\ntwo three four", true, new[] { "one", "two three", "four" })]
    [InlineData("unbreakableword end", true, new[] { "unbreakableword", "end" })]
    [InlineData("", true, new[] { "" })]
    public void Lines_break_at_newlines_and_between_words_to_fit(string value, bool wrap, string[] expected)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        Assert.Equal(expected, MakeText(value, wrap).Lines.Select(line => line.Text));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -55f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -27.5f, 20f)]
    [InlineData(TextAnchor.LowerRight, 0f, -10f)]
    public void The_block_sits_where_the_alignment_says(TextAnchor alignment, float firstLineX, float firstLineTop)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        // Two lines, "hello" (55 wide) then "world", 20 apart: the block is 40 high in a 110 x 100 rectangle centred on its pivot.
        var lines = MakeText("hello world", wrap: true, alignment).Lines;
        Assert.Equal(new Vector2(firstLineX, firstLineTop), lines[0].TopLeft);
        Assert.Equal(firstLineTop - 20, lines[1].TopLeft.Y);
        Assert.Equal(55, lines[1].Width);
    }

    [Fact]
    public void The_layout_follows_the_measurer_and_the_text()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var text = MakeText("aa bb cc", wrap: true);
        Assert.Single(text.Lines);

        host.Runtime.UI.TextMeasurer = new WideFont();
        Assert.Equal(["aa", "bb", "cc"], text.Lines.Select(line => line.Text));

        text.LineSpacing = 1.5f;
        Assert.Equal(50 - 30, text.Lines[1].TopLeft.Y);
        text.Value = "x";
        Assert.Equal("x", Assert.Single(text.Lines).Text);
    }

    [Theory]
    // Fits as it is: no shrinking.
    [InlineData("hello world", 0.5f, 20f, 20f)]
    // A word 165 wide in 110 shrinks until it is no wider: 15 characters of 0.55 size.
    [InlineData("unbreakableword", 0.5f, 12.8f, 110f / 15f / 0.55f)]
    // Six lines 20 apart in 100 high shrink until the block fits the height.
    [InlineData("one\ntwo\nthree\nfour\nfive\nsix", 0.5f, 16f, 100f / 6f)]
    // Never below the least size, even when it still does not fit; by default no shrinking at all.
    [InlineData("unbreakableword", 0.8f, 16f, 16f)]
    [InlineData("unbreakableword", 1f, 20f, 20f)]
    public void A_text_too_big_for_its_rectangle_shrinks_until_it_fits_but_not_below_its_least_size(string value, float least, float low, float high)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var text = MakeText(value, wrap: true);
        if (least < 1f) text.LeastSizeScale = least;

        Assert.InRange(text.ShownFontSize, low, high);
        var lines = text.Lines;
        Assert.All(lines, line => Assert.Equal(line.Text.Length * 0.55f * text.ShownFontSize, line.Width, 3));
        // The block is laid out at the shown size: lines that far apart, the first at the top.
        Assert.Equal(50f, lines[0].TopLeft.Y, 3);
        if (lines.Count > 1) Assert.Equal(50f - text.ShownFontSize, lines[1].TopLeft.Y, 3);
    }

    [Theory]
    // 12 characters of 11 each overrun 110: cut to the 9 that fit beside the mark.
    [InlineData("unbreakables", "unbreakab\u2026")]
    // Spaces before the cut go: no gap before the mark.
    [InlineData("abcdefgh ijkl", "abcdefgh\u2026")]
    [InlineData("fits fine", "fits fine")]
    public void With_an_ellipsis_a_line_too_wide_is_cut_short_with_the_mark(string value, string shown)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var text = MakeText(value, wrap: false);
        text.Ellipsis = true;

        var line = Assert.Single(text.Lines);
        Assert.Equal(shown, line.Text);
        Assert.True(line.Width <= 110f, $"{line.Width} wide");
    }

    private sealed class WideFont : ITextMeasurer
    {
        public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) => new(text.Length * fontSize * 2f, fontSize);
    }
}
