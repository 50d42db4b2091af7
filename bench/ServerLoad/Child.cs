using System.Diagnostics;

namespace ServerLoad;

/// <summary>
/// This program started again as a child of the run (a server host, a cluster node, a driver process). The parent
/// holds the child's standard input open while it wants it alive.
/// </summary>
internal static class Child
{
    private const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>
    /// Starts this program with <paramref name="args"/>, pinned to <paramref name="cores"/> with taskset if given,
    /// with <paramref name="environment"/> added to this process's.
    /// A server gets its output read and runs as the real server does: with the server's own runtime settings
    /// (its runtimeconfig: the collector and its budgets). A driver process keeps this program's settings and
    /// completes its socket operations on the epoll thread, so an echo is timed when it arrives, not when a pool
    /// thread gets round to it (read at start-up, hence set here; HOKM_LOAD_POOL_COMPLETIONS=1 keeps the pool).
    /// </summary>
    public static Process Start(IEnumerable<string> args, string? cores = null, bool server = true,
        IEnumerable<(string Name, string Value)>? environment = null)
    {
        bool viaDotnet = IsDotnet(Environment.ProcessPath!);
        string process = viaDotnet || server ? DotnetHost() : Environment.ProcessPath!;
        var start = new ProcessStartInfo(cores is null ? process : "taskset")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = server,
            UseShellExecute = false,
        };
        if (cores is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add(process);
        }
        // Through "dotnet" the assembly is named; as its own executable (the app host) it is not.
        if (server)
        {
            string assembly = typeof(Args).Assembly.Location;
            foreach (string arg in (string[])["exec", "--runtimeconfig", ServerRuntimeConfig(assembly), assembly])
                start.ArgumentList.Add(arg);
        }
        else if (viaDotnet)
            start.ArgumentList.Add(typeof(Args).Assembly.Location);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        if (server || Environment.GetEnvironmentVariable("HOKM_LOAD_POOL_COMPLETIONS") == "1")
            start.Environment.Remove(InlineCompletions);
        else
            start.Environment[InlineCompletions] = "1";
        foreach (var (name, value) in environment ?? [])
            start.Environment[name] = value;
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {string.Join(' ', args)}");
    }

    private static bool IsDotnet(string path) =>
        Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase);

    /// <summary>The "dotnet" host: this process's, the one the SDK names, or the one on the PATH.</summary>
    private static string DotnetHost() =>
        IsDotnet(Environment.ProcessPath!) ? Environment.ProcessPath!
        : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : "dotnet";

    /// <summary>The server's runtimeconfig, copied beside this program by the project reference.</summary>
    private static string ServerRuntimeConfig(string assembly)
    {
        string path = Path.Combine(Path.GetDirectoryName(assembly)!, "Server.runtimeconfig.json");
        return File.Exists(path) ? path : throw new FileNotFoundException("the server's runtime settings are missing", path);
    }

    /// <summary>
    /// A server child's address from its first line ("listening host:port"); its later lines (the counters) go to
    /// <paramref name="stats"/>.
    /// </summary>
    public static async Task<string> ListeningAsync(Process host, HostStats stats, string who)
    {
        string? first = await host.StandardOutput.ReadLineAsync();
        if (first is null || !first.StartsWith("listening ", StringComparison.Ordinal))
            throw new InvalidOperationException($"{who} said: {first}");
        _ = Task.Run(async () =>
        {
            while (await host.StandardOutput.ReadLineAsync() is { } line)
                stats.Update(line);
        });
        return first["listening ".Length..];
    }

    /// <summary>Ends this process with <paramref name="exitCode"/> once the parent closes standard input (or dies).</summary>
    public static void EndWithParent(int exitCode) => _ = Task.Run(() =>
    {
        Console.In.ReadToEnd();
        Environment.Exit(exitCode);
    });
}
