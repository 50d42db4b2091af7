using System.Diagnostics;
using System.Globalization;
using Server.Accounts;
using Microsoft.Extensions.Logging;
using Server.Match;

namespace ServerLoad;

/// <summary>The server process of the load test: one match server on 127.0.0.1 and its counters each second.</summary>
internal static class LoadHost
{
    public static async Task<int> RunAsync(Args args)
    {
        var options = Options(args);
        var accounts = new BenchAccounts(args.Connections);
        using var logs = Logs();
        await using var server = new MatchServer(options, accounts, logs.CreateLogger<MatchServer>());
        await server.StartAsync();
        Console.Out.WriteLine($"listening {server.HostAndPort}");
        Console.Out.Flush();
        await ReportAsync(server, () => "");
        return 0;
    }

    internal static MatchServerOptions Options(Args args) => new()
        {
            Port = 0,
            // People fill every match; computer players only for a gathering left over at the end.
            BotWait = TimeSpan.FromSeconds(5),
            TurnTimeout = TimeSpan.FromSeconds(30),
            // A player sends a card every quarter of the interval at most; leave the default burst.
            FramesPerSecond = 10,
            MaxConnections = args.Connections + 100,
            MaxConnectionsPerAddress = args.Connections,
        };

    /// <summary>HOKM_LOAD_LOG=Debug shows the server's log lines on the error output.</summary>
    internal static ILoggerFactory Logs() => LoggerFactory.Create(b => b
        .AddSimpleConsole(c => c.SingleLine = true)
        .AddFilter(_ => Enum.TryParse<LogLevel>(Environment.GetEnvironmentVariable("HOKM_LOAD_LOG"), out var level) ? _ >= level : _ >= LogLevel.Warning)
        .AddConsole(c => c.LogToStandardErrorThreshold = LogLevel.Trace));

    /// <summary>The counters each second, on standard output, for the driver.</summary>
    internal static async Task ReportAsync(MatchServer server, Func<string> extra)
    {
        using var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var at = Stopwatch.GetTimestamp();
        while (true)
        {
            await Task.Delay(1000);
            process.Refresh();
            var nowCpu = process.TotalProcessorTime;
            var now = Stopwatch.GetTimestamp();
            double cores = (nowCpu - cpu).TotalSeconds / Stopwatch.GetElapsedTime(at, now).TotalSeconds;
            cpu = nowCpu;
            at = now;
            var s = server.Stats;
            var gc = GC.GetGCMemoryInfo(GCKind.Any);
            double lastPause = gc.PauseDurations.Length > 0 ? gc.PauseDurations[0].TotalMilliseconds : 0;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats rss={process.WorkingSet64} heap={GC.GetTotalMemory(false)} cpu={cores:0.00} open={s.OpenConnections} " +
                $"started={s.MatchesStarted} finished={s.MatchesFinished} in={s.FramesIn} out={s.FramesOut} " +
                $"bad={s.BadFrames} refused={s.RefusedMoves} slow={s.SlowReaderDrops} flood={s.FloodDrops} " +
                $"takeovers={s.BotTakeovers}{extra()} gc0={GC.CollectionCount(0)} gc2={GC.CollectionCount(2)} pausems={GC.GetTotalPauseDuration().TotalMilliseconds:0} lastpause={lastPause:0.0} lastgen={gc.Generation} threads={ThreadPool.ThreadCount}"));
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// Accounts 1..N held in memory, each with health to spare: the load test measures the socket server,
    /// and a match's two account writes (health at the join, the result at the end) are made all the same.
    /// </summary>
    internal sealed class BenchAccounts(int count) : IMatchAccounts
    {
        private readonly int[] _cups = new int[count + 1];
        private readonly long[] _spent = new long[count + 1];

        public bool Exists(int playerId) => playerId >= 1 && playerId <= count;

        public bool HoldsSession(int playerId, string? token) => token == BenchClient.TokenOf(playerId);

        public bool TrySpendHealth(int playerId)
        {
            Interlocked.Increment(ref _spent[playerId]);
            return true;
        }

        public void RecordMatchResult(int playerId, bool won)
        {
            int change = won ? 5 : -3;
            int before, after;
            do
            {
                before = Volatile.Read(ref _cups[playerId]);
                after = Math.Max(0, before + change);
            } while (Interlocked.CompareExchange(ref _cups[playerId], after, before) != before);
        }

        public string DisplayName(int playerId) => $"بازیکن {playerId}";

        public int AvatarIndex(int playerId) => playerId % 8;
    }
}

/// <summary>The host's last counters, read from its output.</summary>
internal sealed class HostStats(params HostStats[] parts)
{
    private readonly object _gate = new();
    private Dictionary<string, double> _last = [];
    private double _peakRss;

    public void Update(string line)
    {
        if (!line.StartsWith("stats ", StringComparison.Ordinal))
            return;
        var values = new Dictionary<string, double>();
        foreach (string part in line["stats ".Length..].Split(' '))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && double.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                values[part[..eq]] = v;
        }
        lock (_gate)
        {
            _last = values;
            _peakRss = Math.Max(_peakRss, values.GetValueOrDefault("rss"));
        }
    }

    /// <summary>The last value of a counter; for several hosts, their sum.</summary>
    public double this[string key]
    {
        get
        {
            if (parts.Length > 0)
                return parts.Sum(p => p[key]);
            lock (_gate)
                return _last.GetValueOrDefault(key);
        }
    }

    public double PeakRss
    {
        get
        {
            if (parts.Length > 0)
                return parts.Sum(p => p.PeakRss);
            lock (_gate)
                return _peakRss;
        }
    }
}
