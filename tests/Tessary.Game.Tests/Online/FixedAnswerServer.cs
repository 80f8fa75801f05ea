using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessary.Game.Tests.Online;

/// <summary>
/// A loopback HTTP server that answers every request with one fixed body and only the headers given here,
/// so an answer without a "Date" header can be made (a full web server adds one by itself).
/// </summary>
internal sealed class FixedAnswerServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Thread _serving;

    public FixedAnswerServer(string body)
    {
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        _serving = new Thread(() =>
        {
            while (true)
            {
                Socket client;
                try { client = _listener.AcceptSocket(); }
                catch (SocketException) { return; }
                catch (ObjectDisposedException) { return; }
                using (client)
                {
                    ReadRequest(client);
                    client.Send(head);
                    client.Send(bytes);
                    client.Shutdown(SocketShutdown.Both);
                }
            }
        }) { IsBackground = true };
        _serving.Start();
    }

    public string BaseUrl { get; }

    /// <summary>Reads the head and the form body the client sends, so closing does not reset its request.</summary>
    private static void ReadRequest(Socket client)
    {
        var received = new StringBuilder();
        var buffer = new byte[4096];
        client.ReceiveTimeout = 5000;
        while (true)
        {
            var count = client.Receive(buffer);
            if (count == 0) return;
            received.Append(Encoding.ASCII.GetString(buffer, 0, count));
            var text = received.ToString();
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            var length = text[..end].Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
            if (Encoding.ASCII.GetByteCount(text) - (end + 4) >= length) return;
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _serving.Join(TimeSpan.FromSeconds(5));
    }
}
