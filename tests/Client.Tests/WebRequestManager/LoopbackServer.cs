using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using WebRequestManager.Scripts;

namespace Client.Tests.WebRequestManager;

/// <summary>One request as the server saw it.</summary>
public sealed record SeenRequest(string Method, string PathAndQuery, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body, bool HasEntityBody)
{
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).SingleOrDefault();
}

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port. Paths:
/// "/status/N" answers N with the body "status N"; "/text" a Persian UTF-8 body; "/empty" 200 with no body;
/// "/echo" 200 with the request body; "/big" and "/big-chunked" a body one byte over the client's limit; "/slow" never answers (until the server stops); "/slow-body" sends 200 and part of its body, then stalls; "/image/..." and any
/// "....png" the PNG given to the constructor; anything else 200 "ok".
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public const string PersianText = "سلام، حکم دل است ♥";

    private readonly HttpListener _listener;
    private readonly ConcurrentQueue<SeenRequest> _seen = new();
    private readonly TaskCompletionSource _stopping = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly byte[] _image;

    public LoopbackServer(byte[]? image = null)
    {
        _image = image ?? [];
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                BaseUrl = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }
    public IReadOnlyList<SeenRequest> Seen => _seen.ToArray();

    public string Url(string path) => BaseUrl + path;

    /// <summary>A loopback address with nothing listening on it.</summary>
    public static string ClosedUrl(string path) => $"http://127.0.0.1:{FreePort()}/{path}";

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var headers = request.Headers.AllKeys.Where(k => k != null)
            .SelectMany(k => request.Headers.GetValues(k!)!.Select(v => (k!, v))).ToList();
        var path = request.Url!.PathAndQuery;
        _seen.Enqueue(new SeenRequest(request.HttpMethod, path, headers, body.ToArray(), request.HasEntityBody));

        var response = context.Response;
        try
        {
            if (path.StartsWith("/slow-body"))
            {
                // The status and a first part of the body, then nothing until the server stops.
                response.ContentLength64 = 100;
                await response.OutputStream.WriteAsync("part"u8.ToArray());
                await response.OutputStream.FlushAsync();
                await _stopping.Task;
                response.Abort();
                return;
            }
            if (path.StartsWith("/slow"))
            {
                await _stopping.Task;
                response.Abort();
                return;
            }
            if (path.StartsWith("/big"))
            {
                // One byte over the client's limit, with its length announced or sent in chunks.
                response.SendChunked = path == "/big-chunked";
                if (!response.SendChunked) response.ContentLength64 = Manager.MaxResponseBytes + 1L;
                var chunk = new byte[64 * 1024];
                for (long sent = 0; sent <= Manager.MaxResponseBytes; sent += chunk.Length)
                    await response.OutputStream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, Manager.MaxResponseBytes + 1L - sent)));
                response.Close();
                return;
            }
            var (status, reply) = path switch
            {
                _ when path.StartsWith("/status/") => (int.Parse(path["/status/".Length..]), Encoding.UTF8.GetBytes("status " + path["/status/".Length..])),
                "/text" => (200, Encoding.UTF8.GetBytes(PersianText)),
                "/empty" => (200, Array.Empty<byte>()),
                "/echo" => (200, body.ToArray()),
                _ when path.StartsWith("/image/") || request.Url.AbsolutePath.EndsWith(".png") || request.Url.AbsolutePath.EndsWith(".jpg") => (200, _image),
                _ => (200, "ok"u8.ToArray()),
            };
            response.StatusCode = status;
            if (status != 204 && status != 304) response.ContentLength64 = reply.Length;
            if (reply.Length > 0 && status != 204) await response.OutputStream.WriteAsync(reply);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away (a time-out): nothing to answer.
        }
    }

    public void Dispose()
    {
        _stopping.TrySetResult();
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        // The managed listener looks its port up again on Close after Stop and may bind it anew: when a parallel
        // test has taken the port meanwhile, that throws "Address already in use". The server is stopped already.
        try { _listener.Close(); } catch (HttpListenerException) { }
    }
}
