/*
 * Runs Server.dll as a child process so that tests can talk to a real cluster node and kill it.
 * StartAsync launches it, waits for the log line with its HTTP address, asks that address for the
 * match endpoint, and then hands out the object. Console output is collected throughout and serves
 * both to find the address and to explain a failure. The caller owns the node and must dispose it,
 * which also ends the process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Server.Tests.Cluster;

/// <summary>The standalone server as a node of a cluster, in a process of its own.</summary>
internal sealed partial class NodeProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Also the lock for itself: output events arrive on other threads, and StringBuilder is not
    /// thread-safe.
    /// </summary>
    private readonly StringBuilder _output = new();

    private NodeProcess(Process process, string baseUrl, IPEndPoint match)
    {
        _process = process;
        Http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
        Match = match;
    }

    public HttpClient Http { get; }

    /// <summary>Where "GetServerIP" of this node sends its clients.</summary>
    public IPEndPoint Match { get; }

    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    public static async Task<NodeProcess> StartAsync(string connectionString, string clusterId)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        // Port 0 lets the system choose: the HTTP port is then read from the log and the match
        // port from GetServerIP. The silo port is picked beforehand by FreePort. Nodes given the
        // same cluster id and database belong together.
        foreach (var arg in new[]
        {
            "--urls", "http://127.0.0.1:0", "--Server:MatchPort", "0", "--Server:SiloPort", FreePort().ToString(),
            "--Server:Database", "Postgres", "--Server:ConnectionString", connectionString,
            "--Server:Cluster", "Postgres", "--Server:ClusterId", clusterId, "--Server:BotWaitSeconds", "60",
        })
            info.ArgumentList.Add(arg);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var process = Process.Start(info)!;
        var output = new StringBuilder();
        // Continuations run asynchronously so that the rest of StartAsync does not run inside the
        // output callback that completes the task.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        DataReceivedEventHandler read = (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data is null)
                return;
            lock (output)
                output.AppendLine(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m)
                listening.TrySetResult(m.Groups[1].Value);
        };
        process.OutputDataReceived += read;
        process.ErrorDataReceived += read;
        // A node that dies during startup fails the wait at once, with its output as the message.
        // After a successful start the Try call has no effect.
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException($"the node ended:\n{output}"));
        process.EnableRaisingEvents = true;
        // Reading begins after the handlers are attached, so the first lines are not missed.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            string url = await listening.Task.WaitAsync(TimeSpan.FromSeconds(90));
            using var http = new HttpClient { BaseAddress = new Uri(url + "/") };
            var address = (await http.GetStringAsync("GetServerIP")).Trim();
            var node = new NodeProcess(process, url + "/", IPEndPoint.Parse(address));
            // Carries the startup output over to the node, whose own handlers take the later
            // lines.
            lock (output)
                node._output.Append(output);
            process.OutputDataReceived += (_, e) => node.Append(e.Data);
            process.ErrorDataReceived += (_, e) => node.Append(e.Data);
            return node;
        }
        catch
        {
            // No caller has the node yet, so a failed or timed-out start must end the process
            // here.
            process.Kill();
            process.Dispose();
            throw;
        }
    }

    /// <summary>The health endpoint's reply.</summary>
    public async Task<JsonElement> HealthAsync()
    {
        using var reply = await Http.GetAsync("health");
        // Clone detaches the element from the document, so it can be returned by itself.
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>SIGKILL: no shutdown of any kind.</summary>
    public void Kill()
    {
        _process.Kill();
        // Kill does not wait by itself; after this the process is really gone.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Http.Dispose();
        // A test may already have killed the node. The check needs the process object, so that is
        // disposed last.
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    /// <summary>
    /// Binding to port 0 makes the system assign a free port; the socket closes on return, leaving
    /// the number for the node to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
