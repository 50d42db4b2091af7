using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using sharedModels;
using Messages = sharedModels.Match;

namespace ServerLoad;

/// <summary>
/// N clients on loopback, each a person playing whole matches: the player on turn sends its card a quarter of
/// the interval after the frame that gave it the turn, so each player sends about one frame per interval.
/// The time of a card is counted from that scheduled moment to the moment the fourth player has its echo.
/// </summary>
internal static class Driver
{
    public static async Task<int> RunAsync(Args args, int serverPid, HostStats? hostStats, Action? killNode = null)
    {
        var servers = args.Server.Split(',').Select(IPEndPoint.Parse).ToArray();
        if (!servers.All(s => IPAddress.IsLoopback(s.Address)))
            throw new ArgumentException("the load test drives loopback servers only");

        var run = new Run(args);
        var schedulers = Enumerable.Range(0, args.Senders).Select(_ => new Scheduler()).ToArray();
        run.Schedulers = schedulers;

        double baseRss = hostStats is null ? 0 : await FirstRssAsync(hostStats);
        Console.WriteLine($"connecting {args.Connections} clients from {args.Sources} source addresses to {args.Server}");
        var clients = new BenchClient[args.Connections];
        var connectWatch = Stopwatch.StartNew();
        for (int i = 0; i < clients.Length; i++)
        {
            var source = new IPEndPoint(new IPAddress([127, 0, 0, (byte)(2 + i % args.Sources)]), 0);
            clients[i] = new BenchClient(run, accountId: i + 1);
            // Client i on node i mod n: the gathering mixes them, so a match's players sit on several nodes.
            await clients[i].ConnectAsync(source, servers[i % servers.Length]);
            // Pace the connects so the listener's backlog never overflows.
            double due = (i + 1) / (double)args.ConnectsPerSecond;
            double ahead = due - connectWatch.Elapsed.TotalSeconds;
            if (ahead > 0.002)
                await Task.Delay(TimeSpan.FromSeconds(ahead));
        }
        Console.WriteLine($"connected in {connectWatch.Elapsed.TotalSeconds:0.0} s; playing for {args.Seconds} s " +
                          $"(measuring after {args.Warmup} s)");

        run.StartedAt = Stopwatch.GetTimestamp();
        foreach (var client in clients)
            client.Join();

        var rssSamples = new List<double>();
        var end = TimeSpan.FromSeconds(args.Seconds);
        var sw = Stopwatch.StartNew();
        long lastCards = 0;
        while (sw.Elapsed < end)
        {
            await Task.Delay(1000);
            long cards = run.Latency.Count;
            if (hostStats is not null && sw.Elapsed.TotalSeconds > args.Warmup)
                rssSamples.Add(hostStats["rss"]);
            string serverLine = hostStats is null ? "" : string.Create(CultureInfo.InvariantCulture,
                $"server cpu={hostStats["cpu"]:0.00} rss={hostStats["rss"] / 1e6:0} MB gc0={hostStats["gc0"]} pause={hostStats["lastpause"]} ms gen{hostStats["lastgen"]}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"t={sw.Elapsed.TotalSeconds,5:0} s  cards/s={cards - lastCards,6}  matches done={run.MatchesFinished / 4,6}  p99={run.Latency.Percentile(0.99) / 1000.0,6:0.00} ms  violations={run.Violations}  {serverLine}"));
            lastCards = cards;
            if (killNode is not null && args.KillAt > 0 && sw.Elapsed.TotalSeconds >= args.KillAt)
            {
                killNode();
                killNode = null;
                Console.WriteLine($"t={sw.Elapsed.TotalSeconds,5:0} s  the last node was killed (SIGKILL)");
            }
        }
        run.Stopping = true;
        long measuredEnd = Stopwatch.GetTimestamp();
        long finishedAtEnd = run.MatchesFinishedMeasured;

        // Let the matches under way end (no new joins).
        var drain = Stopwatch.StartNew();
        while (run.ActiveMatches > 0 && drain.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(100);

        double measuredSeconds = Stopwatch.GetElapsedTime(run.StartedAt + (long)(args.Warmup * Stopwatch.Frequency), measuredEnd).TotalSeconds;
        var (stalled, lostWithNode, lost, duplicated) = run.Audit();
        Console.WriteLine();
        Console.WriteLine("== figures ==");
        Console.WriteLine($"connections                 {args.Connections} ({args.Connections / 4} matches at a time)");
        Console.WriteLine($"cards timed                 {run.Latency.Count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"card to 4th echo            p50 {run.Latency.Percentile(0.5) / 1000.0:0.00} ms, p99 {run.Latency.Percentile(0.99) / 1000.0:0.00} ms, " +
            $"p99.9 {run.Latency.Percentile(0.999) / 1000.0:0.00} ms, max {run.Latency.Max / 1000.0:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"matches completed           {finishedAtEnd / 4} in {measuredSeconds:0} s measured = {finishedAtEnd / 4.0 / measuredSeconds:0.0} per second"));
        Console.WriteLine($"frames sent / received      {run.FramesSent} / {run.FramesReceived}");
        Console.WriteLine($"protocol violations         {run.Violations} (out-of-order, unexpected or wrong frames)");
        Console.WriteLine($"lost / duplicated echoes    {lost} / {duplicated}; matches stalled {stalled}, lost with a node (told) {lostWithNode}");
        Console.WriteLine($"connections dropped         {run.Disconnects}");
        Console.WriteLine($"load driver                 gc0={GC.CollectionCount(0)} gc2={GC.CollectionCount(2)} gc pauses={GC.GetTotalPauseDuration().TotalMilliseconds:0} ms");
        if (hostStats is not null && rssSamples.Count > 0)
        {
            double rss = rssSamples.Average();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server memory               {baseRss / 1e6:0} MB idle, {rss / 1e6:0} MB under load (peak {hostStats.PeakRss / 1e6:0} MB) " +
                $"= {(rss - baseRss) / args.Connections / 1024:0.0} KiB per connection"));
            Console.WriteLine($"server counters             bad={hostStats["bad"]} refused={hostStats["refused"]} slow={hostStats["slow"]} flood={hostStats["flood"]} " +
                              $"gc0={hostStats["gc0"]} gc2={hostStats["gc2"]} gc pauses={hostStats["pausems"]} ms threads={hostStats["threads"]}");
        }
        foreach (var client in clients)
            client.Close();
        foreach (var scheduler in schedulers)
            scheduler.Dispose();
        bool ok = run.Violations == 0 && lost == 0 && duplicated == 0 && stalled == 0 && run.Disconnects == 0;
        Console.WriteLine(ok ? "no frame lost, duplicated or out of order" : "FRAMES WENT WRONG");
        return ok ? 0 : 1;
    }

    private static async Task<double> FirstRssAsync(HostStats stats)
    {
        var sw = Stopwatch.StartNew();
        while (stats["rss"] == 0 && sw.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(50);
        return stats["rss"];
    }
}

/// <summary>State shared by every client of the run.</summary>
internal sealed class Run(Args args)
{
    private readonly ConcurrentDictionary<int, MatchRun> _matches = new();
    private long _violations;
    private long _finished;
    private long _finishedMeasured;
    private long _sent;
    private long _received;
    private long _disconnects;

    public Args Args { get; } = args;
    /// <summary>Sending threads; client i sends through number i mod their count.</summary>
    public Scheduler[] Schedulers { get; set; } = [];
    public Histogram Latency { get; } = new();
    public long StartedAt { get; set; }
    public volatile bool Stopping;
    public long CardDelay => (long)(Args.Interval / 4 * Stopwatch.Frequency);

    public long Violations => Interlocked.Read(ref _violations);
    public long MatchesFinished => Interlocked.Read(ref _finished);
    public long MatchesFinishedMeasured => Interlocked.Read(ref _finishedMeasured);
    public long FramesSent => Interlocked.Read(ref _sent);
    public long FramesReceived => Interlocked.Read(ref _received);
    public long Disconnects => Interlocked.Read(ref _disconnects);
    public int ActiveMatches => _matches.Values.Count(m => !m.Finished);

    public bool Measuring(long timestamp) =>
        timestamp >= StartedAt + (long)(Args.Warmup * Stopwatch.Frequency) && !Stopping;

    public MatchRun Match(int matchId) => _matches.GetOrAdd(matchId, static _ => new MatchRun());

    public void Violation(string what)
    {
        if (Interlocked.Increment(ref _violations) <= 10)
            Console.WriteLine($"violation: {what}");
    }

    public void Sent() => Interlocked.Increment(ref _sent);
    public void Received() => Interlocked.Increment(ref _received);
    public void Disconnected() => Interlocked.Increment(ref _disconnects);

    public void Finished(long timestamp)
    {
        Interlocked.Increment(ref _finished);
        if (Measuring(timestamp))
            Interlocked.Increment(ref _finishedMeasured);
    }

    /// <summary>
    /// Matches never ended (and, of those, the ones lost with a node, told by "MatchLost"), and echoes missing or
    /// extra among the cards of ended matches.
    /// </summary>
    public (int Stalled, int LostWithNode, long Lost, long Duplicated) Audit()
    {
        int stalled = 0, lostWithNode = 0;
        long lost = 0, duplicated = 0;
        foreach (var match in _matches.Values)
        {
            if (!match.Finished)
            {
                if (match.Lost)
                    lostWithNode++;
                else
                    stalled++;
                continue;
            }
            for (int i = 0; i < match.Cards; i++)
            {
                int echoes = match.Echoes[i];
                if (echoes < 4) lost += 4 - echoes;
                if (echoes > 4) duplicated += echoes - 4;
            }
        }
        return (stalled, lostWithNode, lost, duplicated);
    }
}

/// <summary>One match as the four clients see it: when each card was due, and how many echoes it got.</summary>
internal sealed class MatchRun
{
    public readonly long[] Scheduled = new long[52];
    public readonly int[] Echoes = new int[52];
    public int Cards;
    private int _ended;
    private int _told;

    public bool Finished => Volatile.Read(ref _ended) == 4;

    /// <summary>Some player was told "MatchLost": the match lived on a lost node.</summary>
    public bool Lost => Volatile.Read(ref _told) > 0;

    public void Ended() => Interlocked.Increment(ref _ended);

    public void Told() => Interlocked.Increment(ref _told);
}

/// <summary>Latencies in microseconds, 10 µs buckets up to 2 s.</summary>
internal sealed class Histogram
{
    private const int BucketMicros = 10;
    private readonly long[] _buckets = new long[200_001];
    private long _count;
    private long _max;

    public long Count => Interlocked.Read(ref _count);
    public long Max => Interlocked.Read(ref _max);

    public void Add(long micros)
    {
        Interlocked.Increment(ref _buckets[Math.Clamp(micros / BucketMicros, 0, _buckets.Length - 1)]);
        Interlocked.Increment(ref _count);
        long max;
        while (micros > (max = Interlocked.Read(ref _max)) && Interlocked.CompareExchange(ref _max, micros, max) != max)
        {
        }
    }

    public double Percentile(double p)
    {
        long total = Count;
        if (total == 0)
            return 0;
        long rank = (long)Math.Ceiling(p * total);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += Interlocked.Read(ref _buckets[i]);
            if (seen >= rank)
                return (i + 1) * BucketMicros;
        }
        return _buckets.Length * BucketMicros;
    }
}

/// <summary>
/// Sends frames at their due time from one thread: sleeps while the next one is far, spins the last
/// milliseconds, so the send time follows the schedule closely. Clients hand frames over through a lock-free
/// queue; only this thread touches the ordered queue.
/// </summary>
internal sealed class Scheduler : IDisposable
{
    private readonly ConcurrentQueue<(long Due, Socket Socket, byte[] Frame, Run Run)> _incoming = new();
    private readonly PriorityQueue<(Socket Socket, byte[] Frame, Run Run), long> _queue = new(1 << 16);
    private readonly Thread _thread;
    private volatile bool _stop;

    public Scheduler()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "load scheduler", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public void At(long due, Socket socket, byte[] frame, Run run) => _incoming.Enqueue((due, socket, frame, run));

    private void Loop()
    {
        while (!_stop)
        {
            while (_incoming.TryDequeue(out var item))
                _queue.Enqueue((item.Socket, item.Frame, item.Run), item.Due);

            long now = Stopwatch.GetTimestamp();
            if (_queue.TryPeek(out var next, out long due) && due <= now)
            {
                _queue.Dequeue();
                try
                {
                    next.Socket.Send(next.Frame);
                    next.Run.Sent();
                }
                catch (SocketException)
                {
                }
                catch (ObjectDisposedException)
                {
                }
                continue;
            }
            if (_queue.Count == 0 || due - now > Stopwatch.Frequency / 333)
                Thread.Sleep(1);
            else
                Thread.SpinWait(20);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }
}
