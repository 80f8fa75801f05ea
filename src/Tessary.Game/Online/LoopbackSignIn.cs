using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Tessary;

/// <summary>
/// The browser half of a native-app sign-in: a one-shot HTTP listener on a free loopback port that waits for
/// the account service to redirect the system browser back with the code, plus the PKCE verifier and the
/// state that bind that redirect to this attempt. Everything runs off the main thread; the game polls
/// <see cref="IsDone"/> once a frame. The wait is bounded, and <see cref="Cancel"/> ends it at once.
/// </summary>
public sealed class LoopbackSignIn : IDisposable
{
    public const string CallbackPath = "/callback";

    // A request is a GET line and a few headers; anything longer is not the browser coming back.
    private const int MaxRequestBytes = 16 * 1024;
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(5);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop;
    private readonly string _state;
    private readonly string _pageText;
    private readonly Task _waiting;
    private volatile bool _cancelled;

    private LoopbackSignIn(string authorizeEndpoint, string clientId, TimeSpan timeout, string pageText)
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        var port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        RedirectUri = $"http://127.0.0.1:{port}{CallbackPath}";
        CodeVerifier = RandomText(32);
        _state = RandomText(16);
        _pageText = pageText;
        AuthorizeUrl = authorizeEndpoint
            + "?response_type=code"
            + "&client_id=" + Uri.EscapeDataString(clientId)
            + "&redirect_uri=" + Uri.EscapeDataString(RedirectUri)
            + "&code_challenge=" + CodeChallenge(CodeVerifier)
            + "&code_challenge_method=S256"
            + "&state=" + _state;
        _stop = new CancellationTokenSource(timeout);
        _waiting = Task.Run(Listen);
    }

    /// <summary>
    /// Starts listening for the redirect of an authorisation at <paramref name="authorizeEndpoint"/>;
    /// open <see cref="AuthorizeUrl"/> in the browser next. <paramref name="pageText"/> is what the browser
    /// shows once it is back. A listener that cannot be opened fails the attempt at once.
    /// </summary>
    public static LoopbackSignIn Start(string authorizeEndpoint, string clientId, TimeSpan timeout, string pageText) =>
        new(authorizeEndpoint, clientId, timeout, pageText);

    public string AuthorizeUrl { get; }
    public string RedirectUri { get; }

    /// <summary>The secret whose hash went out in the authorisation request; the code exchange proves it.</summary>
    public string CodeVerifier { get; }

    public bool IsDone => _waiting.IsCompleted;

    /// <summary>The authorisation code, once the browser came back with one for this attempt.</summary>
    public string? Code { get; private set; }

    /// <summary>Why no code came, once done without one.</summary>
    public string? Error { get; private set; }

    /// <summary>The wait was ended by <see cref="Cancel"/>, not by the browser or the time limit.</summary>
    public bool Cancelled => _cancelled;

    /// <summary>Stops waiting; the attempt ends without a code.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        _cancelled = true;
        _stop.Cancel();
    }

    public void Dispose()
    {
        Cancel();
        _listener.Stop();
    }

    /// <summary>The S256 challenge of a verifier: base64url of its SHA-256, without padding.</summary>
    public static string CodeChallenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    private async Task Listen()
    {
        try
        {
            while (Code is null && Error is null)
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                await Answer(client).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            Error ??= _cancelled ? "Sign-in cancelled" : "Sign-in was not completed in time";
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Error ??= "Sign-in listener stopped: " + e.Message;
        }
        finally
        {
            _listener.Stop();
        }
    }

    /// <summary>
    /// Reads one request. Only the callback with this attempt's state ends the wait; anything else (a
    /// browser asking for its icon, a stale or forged redirect) is turned away and the wait goes on.
    /// </summary>
    private async Task Answer(TcpClient client)
    {
        using var read = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        read.CancelAfter(ReadTimeout);
        var stream = client.GetStream();
        string? target;
        try
        {
            target = await ReadRequestTarget(stream, read.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            return;
        }
        catch (IOException)
        {
            return;
        }
        if (target is null || !Uri.TryCreate("http://127.0.0.1" + target, UriKind.Absolute, out var uri) || uri.AbsolutePath != CallbackPath)
        {
            await Reply(stream, 404, "Not found").ConfigureAwait(false);
            return;
        }
        var query = ParseQuery(uri.Query);
        if (query.GetValueOrDefault("state") != _state)
        {
            await Reply(stream, 400, "This sign-in link does not belong to the game's current sign-in.").ConfigureAwait(false);
            return;
        }
        if (query.TryGetValue("code", out var code) && code.Length > 0) Code = code;
        else Error = "Sign-in refused: " + (query.GetValueOrDefault("error") is { Length: > 0 } why ? why : "no code came back");
        await Reply(stream, 200, _pageText).ConfigureAwait(false);
    }

    private static async Task<string?> ReadRequestTarget(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxRequestBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (n == 0) break;
            length += n;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            var requestLine = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return requestLine is ["GET", var target, _] && target.StartsWith('/') ? target : null;
        }
        return null;
    }

    private static async Task Reply(NetworkStream stream, int status, string message)
    {
        var page = "<!doctype html><meta charset=\"utf-8\"><title>Tessary</title>"
            + "<body style=\"font-family:sans-serif;text-align:center;margin-top:20vh\"><p>" + WebUtility.HtmlEncode(message) + "</p></body>";
        var body = Encoding.UTF8.GetBytes(page);
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : status == 400 ? "Bad Request" : "Not Found")}\r\n"
            + "Content-Type: text/html; charset=utf-8\r\nCache-Control: no-store\r\nConnection: close\r\n"
            + $"Content-Length: {body.Length}\r\n\r\n";
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
            await stream.WriteAsync(body).ConfigureAwait(false);
        }
        catch (IOException)
        {
            // The browser went away before the page; the outcome stands.
        }
    }

    private static Dictionary<string, string> ParseQuery(string query)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var name = Uri.UnescapeDataString((equals < 0 ? pair : pair[..equals]).Replace('+', ' '));
            var value = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..].Replace('+', ' '));
            values.TryAdd(name, value);
        }
        return values;
    }

    private static string RandomText(int bytes) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
