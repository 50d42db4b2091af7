/*
 * Runs Server.dll as a child process and gives tests its HTTP address, match socket, output and
 * memory use. StartAsync is the only way to get an instance: it launches the process on ports the
 * system picks, reads the real addresses from the output, and returns once both are known.
 * GetAsync and PostAsync then go through SendAsync, which attaches the current token and stores
 * any new one from the reply. Dispose has to be called, as it is what ends a process that is still
 * running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Server.Tests.Api;

/// <summary>
/// The standalone server executable in a process of its own, on free ports of 127.0.0.1; requests carry the
/// last session token it handed out. Its output lines are kept.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly HttpClient _http;

    private ServerProcess(Process process, string baseUrl, IPEndPoint match, ConcurrentQueue<string> output)
    {
        _process = process;
        MatchEndPoint = match;
        Output = output;
        _http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>The match socket.</summary>
    public IPEndPoint MatchEndPoint { get; }

    /// <summary>Every line the process wrote, standard output and error.</summary>
    public ConcurrentQueue<string> Output { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>The client the helpers below use, for requests of one's own.</summary>
    public HttpClient Http => _http;

    /// <summary>
    /// Starts the server with <paramref name="settings"/> added to its command line; a
    /// <paramref name="descriptorLimit"/> runs it under <c>prlimit --nofile</c>.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string directory, string[]? settings = null, int descriptorLimit = 0)
    {
        // prlimit sets the limit and then turns into the command it is given, so the process
        // started here is the server itself in both cases, and Kill and ResidentBytes act on it.
        var info = new ProcessStartInfo(descriptorLimit > 0 ? "prlimit" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (descriptorLimit > 0)
        {
            // The two numbers are the soft and the hard limit; with both equal the server cannot
            // raise its own.
            info.ArgumentList.Add($"--nofile={descriptorLimit}:{descriptorLimit}");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        // Port 0 lets the system choose, so several servers can run side by side.
        foreach (var arg in new[] { "--urls", "http://127.0.0.1:0", "--Server:DataDirectory", directory, "--Server:MatchPort", "0" })
            info.ArgumentList.Add(arg);
        // These come last, and the last value given for a key wins, so a test can override the
        // arguments above.
        foreach (var arg in settings ?? [])
            info.ArgumentList.Add(arg);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var process = Process.Start(info)!;
        var output = new ConcurrentQueue<string>();
        // Continuations run elsewhere, so the code waiting in StartAsync does not take over the
        // thread that delivers output.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var match = new TaskCompletionSource<IPEndPoint>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Serves both output streams, which may deliver lines at the same time; hence the
        // concurrent queue and the TrySet calls, which ignore a second result.
        DataReceivedEventHandler read = (_, e) =>
        {
            // Null marks the end of a stream and is not a line.
            if (e.Data is null)
                return;
            output.Enqueue(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m)
                listening.TrySetResult(m.Groups[1].Value);
            if (MatchListening().Match(e.Data) is { Success: true } socket)
                match.TrySetResult(IPEndPoint.Parse(socket.Groups[1].Value));
        };
        process.OutputDataReceived += read;
        process.ErrorDataReceived += read;
        // A process that dies early ends the waits below at once instead of after 60 seconds. Once
        // an address is known, the TrySet calls change nothing.
        process.Exited += (_, _) =>
        {
            listening.TrySetException(new InvalidOperationException("the server process ended"));
            match.TrySetException(new InvalidOperationException("the server process ended"));
        };
        // Exited is raised only with this switched on, so the handler is attached first.
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            string url = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            var endPoint = await match.Task.WaitAsync(TimeSpan.FromSeconds(60));
            return new ServerProcess(process, url + "/", endPoint, output);
        }
        catch
        {
            // No instance exists yet that a caller could dispose, so a failed start has to end the
            // process here or it would keep running.
            process.Kill();
            process.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Group 1 is the base URL. The text has to match the line the server logs; if the wording
    /// differs, StartAsync times out.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    /// <summary>
    /// Captures address and port without a scheme, the form that IPEndPoint.Parse accepts.
    /// </summary>
    [GeneratedRegex(@"Match server listening on (127\.0\.0\.1:\d+)")]
    private static partial Regex MatchListening();

    /// <summary>Each request on a new connection (else the client keeps one open).</summary>
    public bool FreshConnections { get; set; }

    /// <summary>The token requests carry: the last one a reply handed out.</summary>
    public string? Token { get; set; }

    public Task<(HttpStatusCode, string)> GetAsync(string path) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, path));

    /// <summary>
    /// With null the request has no content and no content type at all, unlike an empty string.
    /// </summary>
    public Task<(HttpStatusCode, string)> PostAsync(string path, string? json) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = json is null ? null : new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
        });

    /// <summary>
    /// Disposes the request it is given and reads the body before the response is disposed. Token
    /// is shared by all calls, so with requests in parallel the last reply to hand one out decides
    /// what later requests carry.
    /// </summary>
    private async Task<(HttpStatusCode, string)> SendAsync(HttpRequestMessage request)
    {
        using (request)
        {
            request.Headers.ConnectionClose = FreshConnections;
            if (Token is not null)
                request.Headers.Authorization = new("Bearer", Token);
            using var response = await _http.SendAsync(request);
            if (response.Headers.TryGetValues("X-Session-Token", out var issued))
                Token = issued.Single();
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }
    }

    /// <summary>The process's resident memory in bytes.</summary>
    public long ResidentBytes()
    {
        // Process caches its figures; without Refresh a second call could return the old value.
        _process.Refresh();
        return _process.WorkingSet64;
    }

    /// <summary>
    /// Waits for the end, so that on return the process no longer holds its ports or files.
    /// </summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        _http.Dispose();
        // The process may have ended already, by Kill or by itself. It has to be stopped before
        // its handle is disposed, since Kill needs that handle.
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }
}
