using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Korvane.Tests.Networking;

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port, for download tests: each path answers with a handler,
/// unknown paths answer 404, and every request is counted by path.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    private readonly Task loop;

    public LocalHttpServer()
    {
        Port = FreePort();
        BaseUrl = "http://127.0.0.1:" + Port;
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a final slash.</summary>
    public string BaseUrl { get; }

    /// <summary>A port nothing listens on.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>How many requests reached a path (as sent: escaped).</summary>
    public int Hits(string path) => hits.TryGetValue(path, out var n) ? n : 0;

    public int TotalHits => hits.Values.Sum();

    public void Route(string path, Func<HttpListenerContext, Task> handler) => routes[path] = handler;

    /// <summary>Serves the bytes with their length.</summary>
    public void Serve(string path, byte[] body) => Route(path, async context =>
    {
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    });

    /// <summary>Serves the bytes in pieces, each sent only when the returned gate is released once more.</summary>
    public SemaphoreSlim ServeInPieces(string path, byte[] body, int pieces)
    {
        var gate = new SemaphoreSlim(0);
        Route(path, async context =>
        {
            context.Response.ContentLength64 = body.Length;
            var size = (body.Length + pieces - 1) / pieces;
            for (var offset = 0; offset < body.Length; offset += size)
            {
                await gate.WaitAsync(TimeSpan.FromSeconds(30));
                await context.Response.OutputStream.WriteAsync(body.AsMemory(offset, Math.Min(size, body.Length - offset)));
                await context.Response.OutputStream.FlushAsync();
            }
            context.Response.Close();
        });
        return gate;
    }

    /// <summary>Announces the whole length, sends part of the body, then drops the connection.</summary>
    public void ServeThenDrop(string path, byte[] body, int sent) => Route(path, async context =>
    {
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body.AsMemory(0, sent));
        await context.Response.OutputStream.FlushAsync();
        context.Response.Abort();
    });

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = context.Request.RawUrl ?? "/";
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            _ = Task.Run(async () =>
            {
                try
                {
                    if (routes.TryGetValue(path, out var handler)) await handler(context);
                    else
                    {
                        context.Response.StatusCode = 404;
                        context.Response.Close();
                    }
                }
                catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
                {
                    // The client went away; nothing to answer.
                }
            });
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
