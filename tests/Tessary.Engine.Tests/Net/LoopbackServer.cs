using System.Net;
using System.Net.Sockets;

namespace Tessary.Engine.Tests.Net;

/// <summary>An HTTP server on a free loopback port that answers every request with the given handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serving;

    public LoopbackServer(Action<HttpListenerContext> handle)
    {
        BaseUrl = $"http://127.0.0.1:{FreePort()}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _serving = Task.Run(() =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try { context = _listener.GetContext(); }
                catch (HttpListenerException) { return; }
                catch (ObjectDisposedException) { return; }
                // A client that gave up (an aborted request) breaks the pipe under the answer, and a test that ends
                // meanwhile closes the listener, and with it the answer being written: neither is the test's failure.
                try
                {
                    try { handle(context); }
                    finally { context.Response.Close(); }
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
            }
        });
    }

    public string BaseUrl { get; }

    /// <summary>A port nobody listens on (taken and released at once).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }
}
