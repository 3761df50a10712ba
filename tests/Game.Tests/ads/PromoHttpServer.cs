/*
 * Answers requests on the loopback address from a table of routes, one request at a time, on a
 * background task the constructor starts. Routes can be added or replaced while it runs, and a
 * path without one gets an empty 404. A request is recorded before its answer is sent, so a client
 * that has its answer will find the request in the queue. Dispose stops the listener, which ends
 * the task.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>A real HTTP server on 127.0.0.1 for the test that starts it: routes by path, records every request.</summary>
public sealed class PromoHttpServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/octet-stream");

    public sealed record Received(string Method, string Path, string Query, string ContentType, byte[] Body);

    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Answer> _routes = new();
    private readonly Task _loop;

    public ConcurrentQueue<Received> Requests { get; } = new();

    public string Root { get; }

    public PromoHttpServer()
    {
        // Port 0 lets the system pick a free port, while the listener's prefix needs a definite
        // number. The probe must stop first, or the port would still be taken.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Root);
        _listener.Start();
        _loop = Task.Run(Serve);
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
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}
