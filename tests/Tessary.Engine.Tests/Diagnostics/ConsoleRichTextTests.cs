/*
 * Checks what becomes of colour and bold tags and of control characters when text is logged. The
 * first test calls ConsoleRichText.Render directly, with colours off and on. The other two send
 * text through a Logger whose Output is a StringWriter, and compare the written line with what
 * MessageReceived hands over: the console gets a rendered line, while subscribers get the logged
 * string unchanged.
 */
namespace Tessary.Engine.Tests.Diagnostics;

public sealed class ConsoleRichTextTests
{
    private const string Esc = "\u001b";

    /// <summary>
    /// Closing the inner bold in the second case sends a full reset, which drops the colour as
    /// well, so the enclosing 38;2;16;255;32 (#10ff20) is sent again before its own reset. An
    /// unknown colour name leaves both tags as text, and an unclosed colour still ends in a reset.
    /// </summary>
    [Theory]
    [InlineData("<color=magenta> Achievement Unlocked : x</color>", " Achievement Unlocked : x", Esc + "[38;2;255;0;255m Achievement Unlocked : x" + Esc + "[0m")]
    [InlineData("a <color=#10ff20>b <b>c</b></color> d", "a b c d", "a " + Esc + "[38;2;16;255;32mb " + Esc + "[1mc" + Esc + "[0m" + Esc + "[38;2;16;255;32m" + Esc + "[0m d")]
    [InlineData("score <100> and <color=nosuch>x</color>", "score <100> and <color=nosuch>x</color>", "score <100> and <color=nosuch>x</color>")]
    [InlineData("unclosed <color=red>x", "unclosed x", "unclosed " + Esc + "[38;2;255;0;0mx" + Esc + "[0m")]
    [InlineData("no tags at all", "no tags at all", "no tags at all")]
    public void Colour_tags_become_terminal_colours_on_a_terminal_and_vanish_elsewhere(string logged, string plain, string coloured)
    {
        Assert.Equal(plain, ConsoleRichText.Render(logged, colours: false));
        Assert.Equal(coloured, ConsoleRichText.Render(logged, colours: true));
    }

    [Fact]
    public void The_console_line_loses_the_tags_while_subscribers_get_the_text_as_logged()
    {
        var console = new StringWriter();
        var logger = new Logger { Output = console };
        string? received = null;
        logger.MessageReceived += (text, _, _) => received = text;

        logger.Info("<color=cyan> Analytics.LogEvent >> start</color>");

        Assert.Equal("[info]  Analytics.LogEvent >> start" + Environment.NewLine, console.ToString());
        Assert.Equal("<color=cyan> Analytics.LogEvent >> start</color>", received);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Control_characters_of_a_logged_text_reach_the_console_as_replacement_marks_and_the_subscribers_as_they_were(bool terminal)
    {
        // What a broken or hostile server answer may hold: a terminal's escape sequences, a bell, raw bytes.
        const string answer = "body: \0" + Esc + "]0;owned\a" + Esc + "[2J\u0085end\n\tnext";
        var console = new StringWriter();
        var logger = new Logger { Output = console, OutputIsTerminal = terminal };
        string? received = null;
        logger.MessageReceived += (text, _, _) => received = text;

        logger.Info(answer);

        // NUL, each ESC, the bell and U+0085 turn into one mark apiece, while newline and tab pass
        // through. Both terminal settings expect the same line.
        Assert.Equal("[info] body: \uFFFD\uFFFD]0;owned\uFFFD\uFFFD[2J\uFFFDend\n\tnext" + Environment.NewLine, console.ToString());
        Assert.Equal(answer, received);
    }
}
