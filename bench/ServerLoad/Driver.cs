/*
 * Coordinates the whole load run from the process that prints the figures. Worker processes hold
 * the clients, and the two sides talk only through the shared memory of Run: workers raise Ready,
 * this side sets StartedAt, then Stopping, then Drained, workers raise Reported, and Close lets
 * them go. That order matters, because each worker waits for one flag at a time. Latencies, match
 * states and violations are read from the same memory, while the server's own counters come from
 * HostStats when this program started the server.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace ServerLoad;

/// <summary>
/// N clients on loopback, each a person playing whole matches: the player on turn sends its card a quarter of
/// the interval after the frame that gave it the turn, so each player sends about one frame per interval.
/// The time of a card is counted from that scheduled moment to the moment the fourth player has its echo.
/// The clients live in driver processes of their own (one process holds at most 20,000 sockets here); this one
/// starts them, starts and stops the run, and prints the figures.
/// </summary>
internal static class Driver
{
    /// <summary>Clients one driver process holds at most, well under the 20,000 descriptors a process may open.</summary>
    public const int ClientsPerProcess = 15_000;

    /// <summary>
    /// Returns 0 when the final check passes and 1 when it does not; a bad address, too many parts
    /// or a worker that exits early throws instead. Without hostStats the server columns and the
    /// memory figures are left out, and killNode is called at most once.
    /// </summary>
    public static async Task<int> RunAsync(Args args, int serverPid, HostStats? hostStats, Action? killNode = null)
    {
        // Each entry must be an IP address with its port, as host names do not parse.
        var servers = args.Server.Split(',').Select(IPEndPoint.Parse).ToArray();
        if (!servers.All(s => IPAddress.IsLoopback(s.Address)))
            throw new ArgumentException("the load test drives loopback servers only");
        // An explicit driver count wins; otherwise the division rounds up. 20,000 connections give
        // (20,000 + 14,999) / 15,000 = 2 processes, and zero connections still give one.
        int parts = args.Drivers > 0 ? args.Drivers : Math.Max(1, (args.Connections + ClientsPerProcess - 1) / ClientsPerProcess);
        if (parts > Run.MaxParts)
            throw new ArgumentException($"at most {Run.MaxParts} driver processes");

        // The shared memory must exist before any worker starts, because each one opens it by the
        // path it is given.
        using var run = Run.Create(args);
        var workers = new List<Process>();
        try
        {
            // The idle memory has to be read before the first client connects; it is the base of
            // the per-connection figure below.
            double baseRss = hostStats is null ? 0 : await FirstRssAsync(hostStats);
            Console.WriteLine($"connecting {args.Connections} clients from {args.Sources} source addresses to {args.Server} " +
                              $"from {parts} driver process{(parts == 1 ? "" : "es")}");
            var connectWatch = Stopwatch.StartNew();
            for (int part = 0; part < parts; part++)
                workers.Add(Child.Start(args.ForPart(run.Path, part, parts), server: false));
            // A worker that dies would never raise Ready, so the exits are checked on each pass to
            // keep this from waiting forever.
            while (run.Ready < parts)
            {
                if (workers.FirstOrDefault(w => w.HasExited) is { } failed)
                    throw new InvalidOperationException($"a driver process ended while connecting (exit code {failed.ExitCode})");
                await Task.Delay(50);
            }
            Console.WriteLine($"connected in {connectWatch.Elapsed.TotalSeconds:0.0} s; playing for {args.Seconds} s " +
                              $"(measuring after {args.Warmup} s)");

            // Workers spin until this is non-zero and then let their clients join, so setting it
            // starts the play in all of them.
            run.StartedAt = Stopwatch.GetTimestamp();
            var rssSamples = new List<double>();
            var end = TimeSpan.FromSeconds(args.Seconds);
            var sw = Stopwatch.StartNew();
            long lastCards = 0;
            while (sw.Elapsed < end)
            {
                await Task.Delay(1000);
                long cards = run.Latency.Count;
                // Samples from the warm-up are skipped, so the average describes the server under
                // steady load.
                if (hostStats is not null && sw.Elapsed.TotalSeconds > args.Warmup)
                    rssSamples.Add(hostStats["rss"]);
                string serverLine = hostStats is null ? "" : string.Create(CultureInfo.InvariantCulture,
                    $"server cpu={hostStats["cpu"]:0.00} rss={hostStats["rss"] / 1e6:0} MB gc0={hostStats["gc0"]} pause={hostStats["lastpause"]} ms gen{hostStats["lastgen"]}");
                // Finished matches are counted once per client, hence the division by four;
                // latencies are in microseconds, so dividing by 1,000 gives milliseconds. Cards
                // per second is the plain difference since the last pass, which lasts about a
                // second.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"t={sw.Elapsed.TotalSeconds,5:0} s  cards/s={cards - lastCards,6}  matches done={run.MatchesFinished / 4,6}  p99={run.Latency.Percentile(0.99) / 1000.0,6:0.00} ms  violations={run.Violations}  {serverLine}"));
                lastCards = cards;
                if (killNode is not null && args.KillAt > 0 && sw.Elapsed.TotalSeconds >= args.KillAt)
                {
                    killNode();
                    // Cleared so that later passes, which also satisfy the time test, do not kill
                    // again.
                    killNode = null;
                    Console.WriteLine($"t={sw.Elapsed.TotalSeconds,5:0} s  the last node was killed (SIGKILL)");
                }
                if (workers.FirstOrDefault(w => w.HasExited) is { } gone)
                    throw new InvalidOperationException($"a driver process ended during the run (exit code {gone.ExitCode})");
            }
            // Stopping comes first, then the end time and the finished count are taken before the
            // drain, so matches that end during the drain do not raise the measured rate.
            run.Stopping = true;
            long measuredEnd = Stopwatch.GetTimestamp();
            long finishedAtEnd = run.MatchesFinishedMeasured;

            // Let the matches under way end (no new joins); after a kill many seats are computer players, slower.
            var drain = Stopwatch.StartNew();
            var drainFor = TimeSpan.FromSeconds(args.KillAt > 0 ? 90 : 30);
            while (run.ActiveMatches > 0 && drain.Elapsed < drainFor)
                await Task.Delay(100);
            // Releases the workers to report their processor time and collections. Matches still
            // active when the drain time ran out are left for the audit to judge.
            run.Drained = true;
            double runSeconds = Stopwatch.GetElapsedTime(run.StartedAt).TotalSeconds;
            var reported = Stopwatch.StartNew();
            // The wait is bounded, so a worker that fails to report cannot hold up the figures.
            while (run.Reported < parts && reported.Elapsed < TimeSpan.FromSeconds(10))
                await Task.Delay(20);

            // The warm-up is turned into stopwatch ticks and added to the start: a run of 60 s
            // with a warm-up of 10 s measures about 50 s.
            double measuredSeconds = Stopwatch.GetElapsedTime(run.StartedAt + (long)(args.Warmup * Stopwatch.Frequency), measuredEnd).TotalSeconds;
            var audit = run.Audit();
            // A killed node's clients (client i connects to node i mod N; the last node is killed) drop, as they should.
            long expectedDrops = args.KillAt > 0 ? Enumerable.Range(0, args.Connections).Count(i => i % servers.Length == servers.Length - 1) : 0;
            var (gc0, gc2, pauseMs) = run.DriverGc;
            Console.WriteLine();
            Console.WriteLine("== figures ==");
            Console.WriteLine($"connections                 {args.Connections} ({args.Connections / 4} matches at a time) from {parts} driver process{(parts == 1 ? "" : "es")}");
            Console.WriteLine($"cards timed                 {run.Latency.Count}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"card to 4th echo            p50 {run.Latency.Percentile(0.5) / 1000.0:0.00} ms, p99 {run.Latency.Percentile(0.99) / 1000.0:0.00} ms, " +
                $"p99.9 {run.Latency.Percentile(0.999) / 1000.0:0.00} ms, max {run.Latency.Max / 1000.0:0.00} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"matches completed           {finishedAtEnd / 4} in {measuredSeconds:0} s measured = {finishedAtEnd / 4.0 / measuredSeconds:0.0} per second"));
            Console.WriteLine($"frames sent / received      {run.FramesSent} / {run.FramesReceived}");
            Console.WriteLine($"protocol violations         {run.Violations} (out-of-order, unexpected or wrong frames)");
            Console.WriteLine($"lost / duplicated echoes    {audit.LostEchoes} / {audit.DuplicatedEchoes}; matches stalled {audit.Stalled}" +
                              (audit.StalledWithComputers > 0 ? $" ({audit.StalledWithComputers} with computer players seated)" : "") +
                              $", lost with a node (told) {audit.LostWithNode}" +
                              (audit.EndedWithoutKilled > 0 ? $", ended without a killed node's client {audit.EndedWithoutKilled}" : "") +
                              (audit.ReusedIds > 0 ? $"; {audit.ReusedIds} match ids drawn twice (not audited)" : ""));
            Console.WriteLine($"connections dropped         {run.Disconnects}" + (expectedDrops > 0 ? $" (the killed node held {expectedDrops})" : ""));
            Console.WriteLine($"load driver                 cpu={run.DriverCpu.TotalSeconds / runSeconds:0.00} cores gc0={gc0} gc2={gc2} gc pauses={pauseMs} ms (all driver processes)" +
                              (run.Overflow > 0 ? $"; {run.Overflow} matches not followed (table full)" : ""));
            // With a warm-up as long as the run there are no samples, and Average would throw on
            // an empty list.
            if (hostStats is not null && rssSamples.Count > 0)
            {
                double rss = rssSamples.Average();
                // Growth over idle is shared among all connections: 61,440,000 extra bytes over
                // 1,000 connections print as 60.0 KiB.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"server memory               {baseRss / 1e6:0} MB idle, {rss / 1e6:0} MB under load (peak {hostStats.PeakRss / 1e6:0} MB) " +
                    $"= {(rss - baseRss) / args.Connections / 1024:0.0} KiB per connection"));
                Console.WriteLine($"server counters             bad={hostStats["bad"]} refused={hostStats["refused"]} slow={hostStats["slow"]} flood={hostStats["flood"]} " +
                                  $"gc0={hostStats["gc0"]} gc2={hostStats["gc2"]} gc pauses={hostStats["pausems"]} ms threads={hostStats["threads"]}");
            }
            // Drops are allowed only up to the killed node's share: with 8 clients on 2 nodes and
            // a kill, up to 4 pass, while without a kill one drop fails the run. Matches lost with
            // the node are printed but do not fail it.
            bool ok = run.Violations == 0 && audit.LostEchoes == 0 && audit.DuplicatedEchoes == 0 && audit.Stalled == 0
                      && run.Disconnects <= expectedDrops && run.Overflow == 0;
            Console.WriteLine(ok ? "no frame lost, duplicated or out of order" : "FRAMES WENT WRONG");
            return ok ? 0 : 1;
        }
        finally
        {
            // Set on failure too, so workers waiting for it can leave. One still waiting for the
            // start or the drain does not look at this flag, and is killed after ten seconds.
            run.Close = true;
            foreach (var worker in workers)
            {
                if (!worker.WaitForExit(TimeSpan.FromSeconds(10)))
                    worker.Kill();
                worker.Dispose();
            }
            // Deleted only once the workers have exited or been told to die, since they open the
            // file by this path.
            File.Delete(run.Path);
        }
    }

    /// <summary>
    /// Polls until the first stats line has arrived, for at most ten seconds; after that it returns
    /// 0 and the idle figure is 0.
    /// </summary>
    private static async Task<double> FirstRssAsync(HostStats stats)
    {
        var sw = Stopwatch.StartNew();
        while (stats["rss"] == 0 && sw.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(50);
        return stats["rss"];
    }
}
