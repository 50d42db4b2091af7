using System.Diagnostics;
using System.Net;

namespace ServerLoad;

/// <summary>
/// One driver process: its share of the clients (accounts from..to of the run), connected, then started,
/// stopped and closed by the process that prints the figures, through the run's shared memory.
/// </summary>
internal static class DriverPart
{
    public static async Task<int> RunAsync(Args args)
    {
        Child.EndWithParent(2);
        using var run = Run.Open(args, args.Shared);
        var servers = args.Server.Split(',').Select(IPEndPoint.Parse).ToArray();
        run.Schedulers = Enumerable.Range(0, args.Senders).Select(_ => new Scheduler()).ToArray();
        int from = (int)((long)args.Connections * args.Part / args.Parts);
        int to = (int)((long)args.Connections * (args.Part + 1) / args.Parts);
        var clients = new BenchClient[to - from];
        double connectsPerSecond = Math.Max(1.0, args.ConnectsPerSecond / (double)args.Parts);
        var connectWatch = Stopwatch.StartNew();
        for (int k = 0; k < clients.Length; k++)
        {
            int i = from + k;
            var source = new IPEndPoint(new IPAddress([127, 0, 0, (byte)(2 + i % args.Sources)]), 0);
            clients[k] = new BenchClient(run, accountId: i + 1);
            // Client i on node i mod n: the gathering mixes them, so a match's players sit on several nodes.
            await clients[k].ConnectAsync(source, servers[i % servers.Length]);
            // Pace the connects so the listener's backlog never overflows.
            double ahead = (k + 1) / connectsPerSecond - connectWatch.Elapsed.TotalSeconds;
            if (ahead > 0.002)
                await Task.Delay(TimeSpan.FromSeconds(ahead));
        }
        // Everything set up so far lives as long as the run: promote it now, so no collection during the run has
        // to walk it, and keep the collections of the run short.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        run.PartReady();
        while (run.StartedAt == 0)
            Thread.Sleep(1);
        var cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        foreach (var client in clients)
            client.Join();
        while (!run.Drained)
            await Task.Delay(20);
        run.Report(cpuAtStart);
        while (!run.Close)
            await Task.Delay(20);
        foreach (var client in clients)
            client.Close();
        foreach (var scheduler in run.Schedulers)
            scheduler.Dispose();
        return 0;
    }
}
