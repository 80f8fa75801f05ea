using System.Collections;
using System.Diagnostics;
using Tessary.Engine;

namespace Tessary;

/// <summary>The one way the game's online requests wait for an answer and report a failure.</summary>
internal static class OnlineRequests
{
    public const string DatabaseTimeout = "Database connection timeout";
    public const string DatabaseError = "Database connection error: {0}";

    /// <summary>Characters of a server's text that a log line quotes.</summary>
    private const int QuotedLength = 200;

    /// <summary><paramref name="text"/> as a log line quotes it: its start only, when it is long.</summary>
    public static string Shorten(string text) => text.Length <= QuotedLength ? text : text[..QuotedLength] + "...";

    /// <summary>The call stack of whoever noticed a failure, for the (condition, stack trace) callbacks.</summary>
    public static string StackTrace() => new StackTrace(1, fNeedFileInfo: false).ToString();

    /// <summary>
    /// Sends <paramref name="request"/> with a real-time limit of <paramref name="timeoutSeconds"/> and waits a
    /// frame at a time. A time-out reports <paramref name="timedOut"/>; any other failure, an error status
    /// included, reports <paramref name="errorFormat"/> with the error in place of {0}; an answer goes to
    /// <paramref name="answered"/>.
    /// </summary>
    public static IEnumerator Exchange(WebRequest request, float timeoutSeconds, string timedOut, string errorFormat,
        Action<string, string>? fail, Action<WebRequest> answered)
    {
        request.Timeout = timeoutSeconds;
        return Await(request.Send(), timedOut, errorFormat, fail, answered);
    }

    /// <summary>Waits for a request already sent with its limit, then reports as <see cref="Exchange"/> does.</summary>
    public static IEnumerator Await(WebRequest sent, string timedOut, string errorFormat, Action<string, string>? fail, Action<WebRequest> answered)
    {
        yield return sent;
        if (sent.Result == WebRequestResult.TimedOut) fail?.Invoke(timedOut, StackTrace());
        else if (!sent.Succeeded) fail?.Invoke(string.Format(errorFormat, sent.Error), StackTrace());
        else answered(sent);
    }
}
