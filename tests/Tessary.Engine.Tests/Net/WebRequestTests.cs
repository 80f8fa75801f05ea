/*
 * Exercises WebRequest over real loopback connections, with LoopbackServer playing the other side.
 * The handlers run on the server's thread, while the test thread sends a request and steps a
 * HeadlessHost until IsDone, since completion becomes visible through frames. Values a handler
 * captures are asserted only after the request has finished. The cases cover success, protocol and
 * transport errors, abort, the size cap, the time-out, and waiting inside a coroutine.
 */
using System.Collections;
using System.Net;
using System.Text;

namespace Tessary.Engine.Tests.Net;

public sealed class WebRequestTests
{
    /// <summary>
    /// Leaves the response open, because LoopbackServer closes it once the handler returns. Status
    /// and content type are set before the body, as headers go out with the first bytes written.
    /// </summary>
    private static void Reply(HttpListenerResponse response, int status, string body, string contentType = "text/plain; charset=utf-8")
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        var bytes = Encoding.UTF8.GetBytes(body);
        response.OutputStream.Write(bytes);
    }

    private static void StepUntilDone(HeadlessHost host, WebRequest request) => StepInRealTime(host, () => request.IsDone);

    /// <summary>Steps frames, with real time passing, until <paramref name="done"/> holds; fails after 20 s.</summary>
    internal static void StepInRealTime(HeadlessHost host, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            // Real time has to pass between frames, or the loop would spin through them before the
            // server thread and the network could answer.
            Thread.Sleep(2);
            host.Step();
        }
        // The condition is asked once more, so running into the deadline fails with this message
        // instead of letting later assertions mislead.
        Assert.True(done(), "the network did not finish in time");
    }

    [Fact]
    public void Get_reports_body_status_and_headers()
    {
        using var server = new LoopbackServer(context =>
        {
            context.Response.AddHeader("Date", "Tue, 22 Dec 2026 10:00:00 GMT");
            context.Response.AddHeader("X-Answer", "42");
            Reply(context.Response, 200, $"{context.Request.HttpMethod} {context.Request.Url!.PathAndQuery} ✓");
        });
        using var host = new HeadlessHost();

        var request = WebRequest.Get(server.BaseUrl + "geo?ip=1").Send();
        StepUntilDone(host, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("GET /geo?ip=1 ✓", request.Text);
        // The server sent X-Answer, so this lookup shows that header names match regardless of
        // case.
        Assert.Equal("42", request.GetResponseHeader("x-answer"));
        Assert.Equal("Tue, 22 Dec 2026 10:00:00 GMT", request.GetResponseHeader("Date"));
        Assert.StartsWith("text/plain", request.GetResponseHeader("Content-Type"));
        Assert.Null(request.GetResponseHeader("X-Missing"));
    }

    [Fact]
    public void A_form_post_sends_its_members_url_encoded_in_order()
    {
        string? received = null, contentType = null;
        using var server = new LoopbackServer(context =>
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            received = reader.ReadToEnd();
            contentType = context.Request.ContentType;
            Reply(context.Response, 200, "[]");
        });
        using var host = new HeadlessHost();
        var form = new WebForm()
            .AddField("function", "UpdateGameData")
            .AddField("fb_id", "a b&c=d")
            .AddField("highscore", 1200)
            .AddField("styles", "[\"x\"]");

        var request = WebRequest.Post(server.BaseUrl + "TessaryController.php", form).Send();
        StepUntilDone(host, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        // Shows both order and escaping: in "a b&c=d" the space becomes +, & becomes %26 and =
        // becomes %3D, so the value cannot split into further fields. The number 1200 is sent as
        // plain digits.
        Assert.Equal("function=UpdateGameData&fb_id=a+b%26c%3Dd&highscore=1200&styles=%5B%22x%22%5D", received);
        Assert.Equal("application/x-www-form-urlencoded", contentType);
        Assert.Equal("[]", request.Text);
    }

    [Fact]
    public void An_error_status_keeps_the_body_and_is_a_protocol_error()
    {
        using var server = new LoopbackServer(context => Reply(context.Response, 503, "down"));
        using var host = new HeadlessHost();

        var request = WebRequest.Get(server.BaseUrl).Send();
        StepUntilDone(host, request);

        // An answer did arrive, so status and body stay readable; only Result and Error mark the
        // failure. A transport error, by contrast, reports status 0.
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.False(request.Succeeded);
        Assert.Equal(503, request.StatusCode);
        Assert.StartsWith("HTTP 503", request.Error);
        Assert.Equal("down", request.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_connection_or_a_bad_url_is_a_transport_error(bool refused)
    {
        using var host = new HeadlessHost();
        // FreePort releases its port before returning, so the connection finds no listener. The
        // file URL is well formed but not HTTP, and its failure must come through Result as well,
        // not as an exception from Get or Send.
        var url = refused ? $"http://127.0.0.1:{LoopbackServer.FreePort()}/" : "file:///etc/passwd";

        var request = WebRequest.Get(url).Send();
        StepUntilDone(host, request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void Completion_shows_only_when_a_frame_runs()
    {
        using var answered = new ManualResetEventSlim();
        using var server = new LoopbackServer(context =>
        {
            Reply(context.Response, 200, "ok");
            // Closing here sends the whole answer before the event is set. Left to LoopbackServer,
            // the close would come after the signal, and the test thread could go on too early.
            context.Response.Close();
            answered.Set();
        });
        using var host = new HeadlessHost();

        var request = WebRequest.Get(server.BaseUrl).Send();
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)));
        // Gives the client time to take in the answer. No frame has run since Send, so IsDone must
        // still be false however long ago the data arrived.
        Thread.Sleep(200);

        Assert.False(request.IsDone);
        StepUntilDone(host, request);
        Assert.Equal("ok", request.Text);
    }

    private sealed class Fetcher : Component
    {
        public string Url = "";
        public string? Body;
        public int FrameSeen = -1;

        public IEnumerator Fetch()
        {
            var request = WebRequest.Get(Url).Send();
            // The coroutine resumes only when the request is done, so Text can be read on the next
            // line without a check.
            yield return request;
            Body = request.Text;
            FrameSeen = GameTime.FrameCount;
        }
    }

    [Fact]
    public void A_coroutine_can_yield_the_request_itself()
    {
        using var server = new LoopbackServer(context => Reply(context.Response, 200, "from server"));
        using var host = new HeadlessHost();
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        fetcher.Url = server.BaseUrl;

        fetcher.StartCoroutine(fetcher.Fetch());
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Body doubles as the finished flag: it stays null until the coroutine has passed its
        // yield.
        while (fetcher.Body is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            host.Step();
        }

        Assert.Equal("from server", fetcher.Body);
    }

    [Fact]
    public void Abort_ends_a_waiting_request_at_once()
    {
        // Declared before the server and therefore disposed after it. The server's Dispose waits
        // for its serving task, so the handler does not meet a disposed event.
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(context =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            Reply(context.Response, 200, "late");
        });
        using var host = new HeadlessHost();

        var request = WebRequest.Get(server.BaseUrl).Send();
        // A few frames let the request get under way while the handler still holds the answer
        // back.
        host.Step(3);
        request.Abort();
        // Lets the handler finish, otherwise disposing the server would wait for it. It comes
        // after Abort, so the late answer cannot win.
        release.Set();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        // IsDone and Result change inside Abort itself, but the in-flight count is checked after
        // one more frame.
        host.Step();
        Assert.Equal(0, host.Runtime.WebRequests.InFlightCount);
        Assert.Empty(request.Data);
    }
    [Fact]
    public void Headers_and_a_raw_body_reach_the_server()
    {
        string? authorization = null, contentType = null, body = null;
        using var server = new LoopbackServer(context =>
        {
            authorization = context.Request.Headers["Authorization"];
            contentType = context.Request.ContentType;
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            body = reader.ReadToEnd();
            Reply(context.Response, 200, "ok");
        });
        using var host = new HeadlessHost();

        var request = WebRequest.Post(server.BaseUrl + "api/analytics", Encoding.UTF8.GetBytes("{\"events\":[]}"), "application/json")
            .SetRequestHeader("Authorization", "Bearer secret-token")
            .Send();
        StepUntilDone(host, request);

        Assert.True(request.Succeeded);
        Assert.Equal("Bearer secret-token", authorization);
        Assert.Equal("application/json", contentType);
        Assert.Equal("{\"events\":[]}", body);
        // Headers are fixed once Send has been called; a later change throws instead of being
        // silently lost.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "no"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_over_the_size_cap_fails_whether_its_length_is_announced_or_not(bool announced)
    {
        using var server = new LoopbackServer(context =>
        {
            var path = context.Request.Url!.AbsolutePath;
            // With the cap at 4096 bytes, 1000 fits and 5000 does not.
            var bytes = new byte[path == "/small" ? 1000 : 5000];
            // A chunked answer carries no Content-Length, so its size shows only as the body is
            // read. With the length announced, the header alone gives it away.
            context.Response.SendChunked = !announced;
            if (announced) context.Response.ContentLength64 = bytes.Length;
            context.Response.OutputStream.Write(bytes);
        });
        using var host = new HeadlessHost();

        var small = WebRequest.Get(server.BaseUrl + "small");
        small.MaxResponseBytes = 4096;
        var large = WebRequest.Get(server.BaseUrl + "large");
        large.MaxResponseBytes = 4096;
        small.Send();
        large.Send();
        // Both requests are in flight together, so each must keep to its own cap and result.
        StepInRealTime(host, () => small.IsDone && large.IsDone);

        Assert.Equal(1000, small.Data.Length);
        Assert.False(large.Succeeded);
        Assert.Equal("The answer is larger than 4096 bytes", large.Error);
        // Nothing of the oversized body is handed out, not even the part below the cap.
        Assert.Empty(large.Data);
    }

    /// <summary>A real-time clock the test moves by hand.</summary>
    private sealed class ManualClock : IRealTimeSource
    {
        public double Seconds { get; set; }
    }

    [Fact]
    public void A_server_that_never_answers_times_out_in_real_time_even_with_the_game_paused()
    {
        using var silent = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        // Connections wait in the listener's backlog, never accepted, never answered.
        silent.Start();
        using var host = new HeadlessHost();
        var clock = new ManualClock();
        // Must be in place before Send, so that the wait is measured from this clock's 0 and not
        // from the machine's time.
        host.Runtime.RealTime = clock;
        // Stops game time, so a time-out counted in scaled time would never come.
        GameTime.TimeScale = 0f;

        var request = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/").Send();
        // Set after Send and still in force, as the 10 s in the error text confirms.
        request.Timeout = 10f;
        // Real time passes here but the manual clock stays at 0, so this pause uses up none of the
        // 10 seconds.
        Thread.Sleep(200);
        clock.Seconds = 9.9;
        // At 9.9 of 10 seconds, five more frames must not end the request, as frames themselves
        // add nothing to the wait.
        host.Step(5);
        Assert.False(request.IsDone);

        // One long stall counts whole, where the frame clock would clamp it.
        clock.Seconds = 10.2;
        host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.TimedOut, request.Result);
        Assert.False(request.Succeeded);
        Assert.Equal("Request timed out after 10 s", request.Error);
    }
}
