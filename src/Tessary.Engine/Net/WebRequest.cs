using System.Collections;
using System.Globalization;
using System.Text;

namespace Tessary.Engine;

/// <summary>
/// An HTTP GET or POST (a form or a raw body), with request headers. <see cref="Send"/> starts it at once;
/// the outcome becomes visible on the main thread at the start of a frame (<see cref="IsDone"/>), never from
/// a thread-pool callback. Only a 2xx answer is a <see cref="WebRequestResult.Success"/>. A request with a
/// <see cref="Timeout"/> ends by itself when that much real time has passed; any request may be
/// <see cref="Abort"/>ed. A coroutine waits with <c>yield return request</c> (it is an enumerator that runs
/// until the request is done) or with a WaitUntil.
/// </summary>
public sealed class WebRequest : IEnumerator, IPolledOperation
{
    private readonly HttpMethod _method;
    private readonly RequestBody? _body;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private CancellationTokenSource? _cancellation;
    private double _sentAt;
    private Task<WebResponse>? _pending;
    private byte[] _data = [];
    private string? _text;
    private string? _charset;

    private WebRequest(HttpMethod method, string url, RequestBody? body)
    {
        _method = method;
        Url = url;
        _body = body;
    }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    public static WebRequest Post(string url, WebForm form) => new(HttpMethod.Post, url, new RequestBody(form, null, null));

    /// <summary>A POST of raw bytes (JSON, a picture) with their media type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) => new(HttpMethod.Post, url, new RequestBody(null, body, contentType));

    public string Url { get; }
    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; }

    /// <summary>True for a 2xx answer; every other outcome (an error status included) is a failure.</summary>
    public bool Succeeded => Result == WebRequestResult.Success;

    /// <summary>Seconds of real time from <see cref="Send"/> until the request gives up; 0 waits without limit.</summary>
    public float Timeout { get; set; }

    /// <summary>Largest answer body accepted, in bytes; a longer one fails the request unread. 0 accepts any size.</summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>
    /// Adds a request header (Authorization, Accept ...), before <see cref="Send"/>. Header values are never
    /// written to the log or into <see cref="Error"/>, so they may carry credentials.
    /// </summary>
    public WebRequest SetRequestHeader(string name, string value)
    {
        if (_pending is not null || IsDone) throw new InvalidOperationException("Headers are set before the request is sent.");
        _headers.Add(new(name, value));
        return this;
    }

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
        var runtime = Runtime.Require();
        _sentAt = runtime.RealTime.Seconds;
        _cancellation = new CancellationTokenSource();
        _pending = Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? WebTransport.Start(new OutgoingRequest(_method, uri, _body, _headers, MaxResponseBytes), _cancellation.Token)
            : Task.FromResult(WebResponse.Failed(WebRequestResult.ConnectionError, $"Invalid URL '{Url}': only absolute http and https URLs are requested."));
        runtime.WebRequests.Track(this);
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
    bool IPolledOperation.Poll(double realSeconds)
    {
        if (IsDone) return true;
        if (_pending is not { IsCompleted: true } task)
        {
            if (Timeout <= 0f || realSeconds - _sentAt < Timeout) return false;
            _cancellation?.Cancel();
            Finish(WebResponse.Failed(WebRequestResult.TimedOut, $"Request timed out after {Timeout.ToString("0.###", CultureInfo.InvariantCulture)} s"));
            return true;
        }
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
