using System.Net;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>A real HTTP server on 127.0.0.1 for the length of a test; each request is answered by the handler.</summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpListenerContext, CancellationToken, Task> _handler;

    public string Url { get; }

    /// <summary>"METHOD /path?query" of every request seen.</summary>
    public List<string> Requests { get; } = new();

    public TestHttpServer(Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener = PromoHttpServer.Listen(out var url);
        Url = url;
        _ = Task.Run(Serve);
    }

    /// <summary>Answers every request with this status and body.</summary>
    public static TestHttpServer Answering(int status, string body, bool chunked = false) => new(async (ctx, _) =>
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.SendChunked = chunked;
        if (!chunked) ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    });

    /// <summary>Takes every request and never answers (until the test ends).</summary>
    public static TestHttpServer Silent() => new(async (ctx, stop) =>
    {
        try { await Task.Delay(Timeout.Infinite, stop); }
        catch (OperationCanceledException) { }
        ctx.Response.Abort();
    });

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending call throw, and that is how the loop normally
            // ends.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Noted before the handler runs, so a client that has its answer can count on its
            // entry.
            lock (Requests) Requests.Add(ctx.Request.HttpMethod + " " + ctx.Request.RawUrl);
            _ = Task.Run(async () =>
            {
                try { await _handler(ctx, _stop.Token); }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Close(); } catch (Exception) { }
    }
}
