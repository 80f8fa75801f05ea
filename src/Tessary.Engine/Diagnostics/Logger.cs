using System.Diagnostics;

namespace Tessary.Engine;

/// <summary>The runtime's log stream: written to standard error and to every subscriber.</summary>
public sealed class Logger
{
    private TextWriter? _output = Console.Error;

    /// <summary>
    /// Where lines go besides subscribers; null keeps the console quiet (benchmarks). Colour tags in a text
    /// become terminal colours where this is the terminal itself, and are dropped anywhere else; subscribers
    /// always get the text as it was logged.
    /// </summary>
    public TextWriter? Output
    {
        get => _output;
        set
        {
            _output = value;
            OutputIsTerminal = IsTerminal(value);
        }
    }

    /// <summary>Whether <see cref="Output"/> is a terminal that shows colours.</summary>
    public bool OutputIsTerminal { get; set; } = IsTerminal(Console.Error);

    private static bool IsTerminal(TextWriter? output) =>
        output == Console.Error && !Console.IsErrorRedirected && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"));

    /// <summary>The lowest kind written to <see cref="Output"/>.</summary>
    public LogType MinimumOutputLevel { get; set; } = LogType.Info;

    public event LogMessageHandler? MessageReceived;

    /// <summary>
    /// Where <see cref="Event"/> lines go: "event: " and what happened, one a line, for a script driving the
    /// game to wait on instead of guessing with sleeps; null (the default) writes none.
    /// </summary>
    public TextWriter? EventOutput { get; set; }

    /// <summary>Tells a driving script that something it may wait for happened (ready, a scene, a popup).</summary>
    public void Event(string what)
    {
        if (EventOutput is not { } output) return;
        lock (output)
        {
            output.WriteLine("event: " + what);
            output.Flush();
        }
    }

    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(message, LogType.Info, null);
    public void Warning(string message) => Write(message, LogType.Warning, null);
    public void Error(string message) => Write(message, LogType.Error, null);
    public void Exception(Exception exception) => Write($"{exception.GetType().FullName}: {exception.Message}", LogType.Exception, exception.StackTrace ?? "");

    private void Write(string message, LogType type, string? stackTrace)
    {
        if (type >= LogType.Error) ErrorCount++;
        if (Output is { } output && type >= MinimumOutputLevel)
        {
            lock (output) output.WriteLine($"[{Label(type)}] {ConsoleRichText.Render(Printable(message), OutputIsTerminal)}");
        }
        var handlers = MessageReceived;
        if (handlers is null) return;
        // Skip this class's frames so the trace starts at the caller.
        stackTrace ??= new StackTrace(2, fNeedFileInfo: false).ToString();
        handlers(message, stackTrace, type);
    }

    /// <summary>
    /// The text with its control characters (but line breaks and tabs) as replacement marks: a logged server
    /// answer must not drive the terminal with escape sequences or scatter raw bytes over it.
    /// </summary>
    private static string Printable(string message)
    {
        var clean = true;
        foreach (var c in message) clean &= !IsUnprintable(c);
        if (clean) return message;
        return string.Create(message.Length, message, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++) span[i] = IsUnprintable(text[i]) ? '\uFFFD' : text[i];
        });
    }

    private static bool IsUnprintable(char c) => char.IsControl(c) && c is not ('\n' or '\r' or '\t');

    private static string Label(LogType type) => type switch
    {
        LogType.Info => "info",
        LogType.Warning => "warning",
        LogType.Error => "error",
        _ => "exception",
    };
}
