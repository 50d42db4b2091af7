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
    /// Starts this program with <paramref name="args"/>, pinned to <paramref name="cores"/> with taskset if given.
    /// A server gets its output read and runs as the real server does; a driver process completes its socket
    /// operations on the epoll thread, so an echo is timed when it arrives, not when a pool thread gets round to it
    /// (read at start-up, hence set here; HOKM_LOAD_POOL_COMPLETIONS=1 keeps the pool).
    /// </summary>
    public static Process Start(IEnumerable<string> args, string? cores = null, bool server = true)
    {
        string process = Environment.ProcessPath!;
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
        // Started through "dotnet" the assembly is named; started as its own executable (the app host) it is not.
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Args).Assembly.Location);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        if (server || Environment.GetEnvironmentVariable("HOKM_LOAD_POOL_COMPLETIONS") == "1")
            start.Environment.Remove(InlineCompletions);
        else
            start.Environment[InlineCompletions] = "1";
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {string.Join(' ', args)}");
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
