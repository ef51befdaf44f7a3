using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantoro.Tests.Net;

/// <summary>
/// A small HTTP server on 127.0.0.1: a handful of fixed routes, or what a test's own handler
/// answers. Every request is counted, and each is served on a task of its own.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpListenerContext, CancellationToken, Task> _handle;
    private readonly Task _loop;
    private int _hits;

    public LoopbackServer() : this(null) { }

    /// <param name="handle">Answers a request (the token ends with the server); null serves the fixed routes.</param>
    public LoopbackServer(Func<HttpListenerContext, CancellationToken, Task>? handle)
    {
        _handle = handle ?? ((ctx, _) => Handle(ctx));
        (_listener, Port) = StartListener();
        _loop = Task.Run(Serve);
    }

    /// <summary>
    /// An HttpListener started on a free loopback port. HttpListener can't be given port 0, so a
    /// port is found free and then bound; in between, any socket of this machine (a test beside
    /// this one, a client's outgoing connection) may take it, and the start then fails with
    /// "address already in use". That port is left to its owner and another one is tried.
    /// </summary>
    public static (HttpListener Listener, int Port) StartListener()
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                try { listener.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
            }
        }
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    /// <summary>
    /// Handlers raise the counter on other threads, so it is read with Volatile to see their latest
    /// value.
    /// </summary>
    public int Hits => Volatile.Read(ref _hits);

    /// <summary>A port nothing listened on a moment ago (taken and released at once): bind it at once, and be ready to find it taken.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose. The number has to be read before Stop, while the socket
        // is still bound.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// A loopback port that refuses connections for as long as it is held: bound, never listened on.
    /// A port merely found free and let go can be handed to the next socket that asks for any port
    /// (a test beside this one starting its server), which would then answer.
    /// </summary>
    public sealed class RefusingPort : IDisposable
    {
        private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

        public RefusingPort()
        {
            _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
        }

        public int Port { get; }
        public void Dispose() => _socket.Dispose();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() =>
            {
                Interlocked.Increment(ref _hits);
                return _handle(ctx, _stop.Token);
            });
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        try
        {
            switch (path)
            {
                case "/ok":
                    await Reply(ctx, 200, "Ann|350\nBob|120\nhéllo");
                    break;
                case "/fail":
                    await Reply(ctx, 500, "server broke");
                    break;
                case "/missing":
                    await Reply(ctx, 404, "nope");
                    break;
                case "/slow":
                    try { await Task.Delay(TimeSpan.FromSeconds(30), _stop.Token); }
                    catch (OperationCanceledException) { }
                    await Reply(ctx, 200, "too late");
                    break;
                case "/huge":
                    await Reply(ctx, 200, new string('x', 5 * 1024 * 1024));
                    break;
                default:
                    await Reply(ctx, 404, "");
                    break;
            }
        }
        catch (Exception) { /* the client went away */ }
    }

    private static async Task Reply(HttpListenerContext ctx, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        // The length counts bytes, not characters: "héllo" has 5 characters but 6 bytes.
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Close alone: after a Stop the port is free, and Close would bind it again to take the
        // address off, which fails when a test beside this one has taken that port meanwhile.
        try { _listener.Close(); }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
