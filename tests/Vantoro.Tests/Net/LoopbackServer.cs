using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantoro.Tests.Net;

/// <summary>A small HTTP server on 127.0.0.1 with a handful of fixed routes.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _hits;

    public LoopbackServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public int Hits => Volatile.Read(ref _hits);

    /// <summary>A port nothing listens on (taken and released at once).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        Interlocked.Increment(ref _hits);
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
        catch (HttpListenerException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
