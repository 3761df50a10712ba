using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>A real HTTP server on 127.0.0.1 for the test that starts it: routes by path, records every request.</summary>
public sealed class PromoHttpServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/octet-stream");

    public sealed record Received(string Method, string Path, string Query, string ContentType, byte[] Body);

    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, Answer> _routes = new();
    private readonly Task _loop;

    public ConcurrentQueue<Received> Requests { get; } = new();

    public string Root { get; }

    public PromoHttpServer()
    {
        _listener = Listen(out var root);
        Root = root;
        _loop = Task.Run(Serve);
    }

    /// <summary>
    /// A started listener on a free port of 127.0.0.1 and its root address. The port is free when asked
    /// for, but another process may take it before the listener binds it: then another port is tried.
    /// </summary>
    internal static HttpListener Listen(out string root)
    {
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            root = $"http://127.0.0.1:{port}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(root);
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    public string Url(string path) => Root + path.TrimStart('/');

    /// <summary>
    /// Paths are stored with one leading slash, so v1/gifs and /v1/gifs are the same route and
    /// match the request's absolute path.
    /// </summary>
    public void Route(string path, int status, byte[] body, string contentType = "application/octet-stream")
        => _routes["/" + path.TrimStart('/')] = new Answer(status, body, contentType);

    public void Route(string path, string text, int status = 200) => Route(path, status, System.Text.Encoding.UTF8.GetBytes(text), "application/json");

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, and that is the way out of the
            // loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var body = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(body);
            Requests.Enqueue(new Received(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.Url.Query, ctx.Request.ContentType ?? "", body.ToArray()));
            var answer = _routes.TryGetValue(ctx.Request.Url.AbsolutePath, out var a) ? a : new Answer(404, Array.Empty<byte>());
            ctx.Response.StatusCode = answer.Status;
            ctx.Response.ContentType = answer.ContentType;
            ctx.Response.ContentLength64 = answer.Body.Length;
            // A client may hang up in the middle of an answer; that must not end the loop for
            // later requests.
            try
            {
                await ctx.Response.OutputStream.WriteAsync(answer.Body);
                ctx.Response.Close();
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Close alone: after a Stop, Close binds the port once more to let it go, and fails when another
        // process has taken the port in between (a busy machine's tests and games take ports all the time)
        _listener.Close();
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}
