/*
 * Listens on a loopback port, answers one HTTP request with a short page and hands its query to
 * the test. The constructor starts listening and accepting at once, so RedirectUri can be given
 * out immediately and QueryAsync only waits for the stored task.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;

namespace Tessary.Backend.Tests;

/// <summary>The game's side of the redirect: one loopback port that takes a single request and keeps its query.</summary>
internal sealed class LoopbackCallback : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free one, which is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task<Dictionary<string, string>> _query;

    public LoopbackCallback()
    {
        _listener.Start();
        RedirectUri = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/callback";
        // Not awaited: a failure stays in the task and surfaces in QueryAsync.
        _query = AcceptOneAsync();
    }

    public string RedirectUri { get; }

    /// <summary>The query of the request that reached the port, or a failure after <paramref name="timeout"/>.</summary>
    public async Task<Dictionary<string, string>> QueryAsync(TimeSpan timeout) => await _query.WaitAsync(timeout);

    private async Task<Dictionary<string, string>> AcceptOneAsync()
    {
        using var client = await _listener.AcceptTcpClientAsync();
        await using var stream = client.GetStream();
        using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
        var requestLine = await reader.ReadLineAsync() ?? "";
        // Reads past the headers up to the blank line before answering.
        while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
        // "GET /callback?code=abc HTTP/1.1" gives "/callback?code=abc".
        var target = requestLine.Split(' ')[1];
        var body = "<!DOCTYPE html><title>Signed in</title><p>You are signed in. You can go back to the game.</p>"u8.ToArray();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(body);
        var query = target.Contains('?') ? target[target.IndexOf('?')..] : "";
        // A repeated key becomes one value joined by commas.
        return QueryHelpers.ParseQuery(query).ToDictionary(p => p.Key, p => p.Value.ToString());
    }

    public void Dispose() => _listener.Stop();
}
