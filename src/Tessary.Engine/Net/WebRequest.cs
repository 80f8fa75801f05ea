using System.Collections;
using System.Globalization;
using System.Text;

namespace Tessary.Engine;

/// <summary>A URL-encoded form: (name, value) pairs sent in the order they were added.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public WebForm AddField(string name, string value)
    {
        _fields.Add(new(name, value));
        return this;
    }

    public WebForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));
}

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, unreachable, name not found, invalid URL, timed out.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 200-299; body and headers are there.</summary>
    ProtocolError,
    Aborted,
}

/// <summary>
/// An HTTP GET or form POST. <see cref="Send"/> starts it at once; the outcome becomes visible on the main
/// thread at the start of a frame (<see cref="IsDone"/>), never from a thread-pool callback. Callers apply
/// their own time-outs and may <see cref="Abort"/>. A coroutine waits with
/// <c>yield return request</c> (it is an enumerator that runs until the request is done) or with a WaitUntil.
/// </summary>
public sealed class WebRequest : IEnumerator
{
    private readonly HttpMethod _method;
    private readonly WebForm? _form;
    private CancellationTokenSource? _cancellation;
    private Task<WebResponse>? _pending;
    private byte[] _data = [];
    private string? _text;
    private string? _charset;

    private WebRequest(HttpMethod method, string url, WebForm? form)
    {
        _method = method;
        Url = url;
        _form = form;
    }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    public static WebRequest Post(string url, WebForm form) => new(HttpMethod.Post, url, form);

    public string Url { get; }
    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; }

    /// <summary>Why the request failed (connection, status or abort), or null when it succeeded or is running.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, 0 while running or when no answer came.</summary>
    public int StatusCode { get; private set; }

    public byte[] Data => _data;

    /// <summary>The body as text, decoded with the answer's charset (UTF-8 when it names none or an unknown one).</summary>
    public string Text => _text ??= Decode(_data, _charset);

    /// <summary>Response and content headers by name (any case); values of a repeated header joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = WebResponse.NoHeaders;

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the request on the current game's network poller; returns this request.</summary>
    public WebRequest Send()
    {
        if (_pending is not null || IsDone) throw new InvalidOperationException("A web request is sent only once, and not after an abort.");
        var poller = Runtime.Require().WebRequests;
        _cancellation = new CancellationTokenSource();
        _pending = Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? WebTransport.Start(_method, uri, _form, _cancellation.Token)
            : Task.FromResult(WebResponse.Failed(WebRequestResult.ConnectionError, $"Invalid URL '{Url}': only absolute http and https URLs are requested."));
        poller.Track(this);
        return this;
    }

    /// <summary>Stops a running request; it is done at once with <see cref="WebRequestResult.Aborted"/>.</summary>
    public void Abort()
    {
        if (IsDone) return;
        _cancellation?.Cancel();
        Finish(WebResponse.Failed(WebRequestResult.Aborted, "Request aborted"));
    }

    /// <summary>Called by the poller on the main thread; true once the request is done.</summary>
    internal bool Poll()
    {
        if (IsDone) return true;
        if (_pending is not { IsCompleted: true } task) return false;
        Finish(task.IsCompletedSuccessfully ? task.Result : WebResponse.Failed(WebRequestResult.ConnectionError, task.Exception?.GetBaseException().Message ?? "Request failed"));
        return true;
    }

    private void Finish(WebResponse response)
    {
        IsDone = true;
        Result = response.Result;
        Error = response.Error;
        StatusCode = response.StatusCode;
        ResponseHeaders = response.Headers;
        _data = response.Body;
        _charset = response.Charset;
        _cancellation?.Dispose();
        _cancellation = null;
    }

    private static string Decode(byte[] data, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(data);
    }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() => throw new NotSupportedException("A web request cannot be rewound.");
}
