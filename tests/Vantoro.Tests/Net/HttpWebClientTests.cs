/*
 * Exercises HttpWebClient against a loopback server, or against a message handler that answers
 * without any network. Get returns a request at once and the exchange runs in the background, but
 * its outcome becomes visible, and Done is raised, only inside Pump, which the tests call in place
 * of a main loop. Failures are reported through the request's Error, Text and StatusCode and not
 * thrown at the caller.
 */
using Vantoro.Engine.Net;
using HttpStatusCode = System.Net.HttpStatusCode;

namespace Vantoro.Tests.Net;

public sealed class HttpWebClientTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so every test has its own server and
    /// its hit count starts at zero.
    /// </summary>
    private readonly LoopbackServer _server = new();
    private readonly HttpWebClient _client = new();

    public void Dispose()
    {
        // The client goes first, so that its open requests end before the server they talk to is
        // closed.
        _client.Dispose();
        _server.Dispose();
    }

    // Stands in for the main loop: pumps until the request is done, with a generous cap.
    internal static void PumpUntilDone(IWebClient client, WebRequest request) =>
        PumpUntil(client.Pump, () => request.IsDone, "request never completed");

    /// <summary>Pumps (a main loop's turn each) until <paramref name="done"/>, failing after 20 s of real time.</summary>
    internal static void PumpUntil(Action pump, Func<bool> done, string never)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            pump();
            // The pause gives the background work time to deliver. It is skipped once the
            // condition holds.
            if (!done()) Thread.Sleep(2);
        }
        // Evaluates done once more, so a condition met just at the deadline still passes; done
        // must therefore be free of side effects.
        Assert.True(done(), never);
    }

    [Fact]
    public void A_reply_arrives_only_through_pump()
    {
        var request = _client.Get(_server.Url("/ok?code=s3cr3t"));
        Assert.Equal(1, _client.InFlight);

        // The reply is in, but nothing changes until the main loop pumps.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (_client.WaitingForPump == 0 && DateTime.UtcNow < deadline) Thread.Sleep(2);
        // A reply that has come in still counts as in flight until Pump hands it over.
        Assert.Equal(1, _client.WaitingForPump);
        Assert.False(request.IsDone);
        Assert.Equal("", request.Text);

        WebRequest? seen = null;
        request.Done += r => seen = r;
        _client.Pump();
        Assert.True(request.IsDone);
        Assert.Same(request, seen);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal("Ann|350\nBob|120\nhéllo", request.Text);
        Assert.Equal(0, _client.InFlight);
    }

    [Theory]
    [InlineData("/fail", 500, "server broke")]
    [InlineData("/missing", 404, "nope")]
    public void A_non_success_status_keeps_its_body_and_sets_an_error(string path, int status, string body)
    {
        var request = _client.Get(_server.Url(path + "?code=s3cr3t"));
        PumpUntilDone(_client, request);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.Text);
        // A reply with a failing status is still a reply: status and body are kept, unlike in the
        // cases checked by AssertNoReply.
        Assert.Equal($"HTTP {status}", request.Error);
    }

    [Fact]
    public void A_slow_server_times_out()
    {
        // The route waits 30 s before it answers, so the 200 ms limit given here is what ends the
        // request.
        var request = _client.Get(_server.Url("/slow?code=s3cr3t"), TimeSpan.FromMilliseconds(200));
        AssertNoReply(request, "timed out");
    }

    [Fact]
    public void A_refused_connection_fails_the_request_not_the_caller()
    {
        // Held until the test ends, so no other socket can take the port and answer in its place.
        using var refusing = new LoopbackServer.RefusingPort();
        var request = _client.Get($"http://127.0.0.1:{refusing.Port}/board?code=s3cr3t");
        AssertNoReply(request, "network error: ConnectionRefused");
    }

    /// <summary>The request ends without a reply: the error given, no text, status 0.</summary>
    private void AssertNoReply(WebRequest request, string error)
    {
        PumpUntilDone(_client, request);
        Assert.Equal(error, request.Error);
        Assert.Equal("", request.Text);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void An_oversized_reply_is_refused()
    {
        // The route sends 5 MiB. The text must stay empty, so a refused reply isn't handed over
        // cut short.
        var request = _client.Get(_server.Url("/huge"));
        PumpUntilDone(_client, request);
        Assert.Equal("reply too large", request.Error);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/s3cr3t")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/s3cr3t")]
    public void An_address_that_is_not_http_fails_on_the_next_pump(string url)
    {
        var request = _client.Get(url);
        // Even an address that can be rejected on the spot is reported by Pump, which leaves the
        // caller time to attach Done.
        Assert.False(request.IsDone);
        _client.Pump();
        Assert.True(request.IsDone);
        Assert.Equal("not an http or https address", request.Error);
        Assert.Equal(0, _server.Hits);
    }

    [Fact]
    public void Errors_never_quote_the_address()
    {
        using var refusing = new LoopbackServer.RefusingPort();
        // Four ways to fail, with the marker in the query, the path or the host: a bad status, a
        // timeout, a refused connection and a port above 65535.
        var requests = new[]
        {
            _client.Get(_server.Url("/fail?code=s3cr3t")),
            _client.Get(_server.Url("/slow?code=s3cr3t"), TimeSpan.FromMilliseconds(100)),
            _client.Get($"http://127.0.0.1:{refusing.Port}/s3cr3t"),
            _client.Get("http://s3cr3t.invalid:99999/"),
        };
        // The requests share one client, so pumping for the first may finish others too; those
        // then return at once.
        foreach (var r in requests) PumpUntilDone(_client, r);
        Assert.All(requests, r =>
        {
            Assert.NotNull(r.Error);
            Assert.DoesNotContain("s3cr3t", r.Error);
        });
    }

    [Fact]
    public void A_request_started_from_a_completion_completes_on_a_later_pump()
    {
        WebRequest? second = null;
        var first = _client.Get("bad");
        // The second request fails without any network, yet the running Pump must leave it for the
        // next one. Otherwise a handler that retries at once could keep a single Pump going
        // forever.
        first.Done += _ => second = _client.Get("also bad");
        _client.Pump();
        Assert.NotNull(second);
        Assert.False(second!.IsDone);
        _client.Pump();
        Assert.True(second.IsDone);
    }

    /// <summary>Answers every request itself and remembers what it saw and whether it was disposed.</summary>
    private sealed class RecordingHandler : HttpMessageHandler
    {
        public readonly List<string> UserAgents = new();
        public bool Disposed;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Requests may be sent from several threads at once, and List isn't made for
            // concurrent writes.
            lock (UserAgents) UserAgents.Add(request.Headers.UserAgent.ToString());
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("hi") });
        }

        protected override void Dispose(bool disposing)
        {
            Disposed = true;
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void The_client_made_on_the_first_request_serves_every_request_alike()
    {
        var handler = new RecordingHandler();
        using var client = new HttpWebClient(handler);
        // All eight are started before the first pump, so they overlap. The handler answers them,
        // and nothing is sent to port 1.
        var requests = Enumerable.Range(0, 8).Select(i => client.Get($"http://127.0.0.1:1/{i}")).ToArray();
        foreach (var r in requests) PumpUntilDone(client, r);
        Assert.All(requests, r => Assert.Equal(("hi", 200, (string?)null), (r.Text, r.StatusCode, r.Error)));
        // One plain agent string per request: the header is neither missing on some nor added
        // again with each request.
        Assert.Equal(Enumerable.Repeat("Vantoro/1.0", 8), handler.UserAgents);
    }

    [Fact]
    public void Disposing_a_client_that_never_sent_disposes_its_handler_and_later_requests_are_cancelled()
    {
        var handler = new RecordingHandler();
        var client = new HttpWebClient(handler);
        client.Dispose();
        Assert.True(handler.Disposed);

        // Get doesn't throw after Dispose. The request ends as cancelled through Pump like any
        // other, and the empty list below shows that it never reached the handler.
        var late = client.Get("http://127.0.0.1:1/late");
        PumpUntilDone(client, late);
        Assert.Equal(("cancelled", 0), (late.Error, late.StatusCode));
        Assert.Empty(handler.UserAgents);
        client.Dispose();   // twice is harmless
    }
}
