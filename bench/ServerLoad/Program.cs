using System.Diagnostics;
using System.Globalization;
using ServerLoad;

// Load test of the match server over loopback.
//   run   (default) starts the server as its own process pinned to cores 0-3, drives it from the other
//         cores and prints the figures;
//   host  is that server process (a match server alone, on 127.0.0.1, printing its counters each second);
//   drive drives a server already running (--server host:port[,host:port...]);
//   --nodes N starts N cluster nodes instead (Orleans, membership in the PostgreSQL of --postgres or
//         HOKM_TEST_POSTGRES), each pinned to --node-cores cores of its own, and spreads the players over them;
//   clusterhost is one such node;
//   drivepart is one driver process: the clients are spread over --drivers of them (by default one per
//         15,000 clients), started by the process that prints the figures.
var options = Args.Parse(args);
switch (options.Mode)
{
    case "drivepart":
        return await DriverPart.RunAsync(options);
    case "host":
        return await LoadHost.RunAsync(options);
    case "clusterhost":
        return await ClusterLoadHost.RunAsync(options);
    case "drive":
        return await Driver.RunAsync(options, serverPid: options.ServerPid, hostStats: null);
    default:
        return options.Nodes > 0 ? await RunClusterAsync(options) : await RunBothAsync(options);
}

// A node runs as the README starts one: with its gen0 budget capped (unless this run sets another).
static (string, string)[] NodeEnvironment() =>
    Environment.GetEnvironmentVariable(Server.Cluster.ClusterHosting.Gen0BudgetVariable) is null
        ? [(Server.Cluster.ClusterHosting.Gen0BudgetVariable, Server.Cluster.ClusterHosting.Gen0Budget)]
        : [];

static async Task<int> RunClusterAsync(Args options)
{
    if (string.IsNullOrWhiteSpace(options.Postgres))
        throw new ArgumentException("--nodes needs --postgres (or HOKM_TEST_POSTGRES)");
    string clusterId = $"load-{Environment.ProcessId}";
    var hosts = new List<Process>();
    var stats = new List<HostStats>();
    var addresses = new List<string>();
    try
    {
        for (int k = 0; k < options.Nodes; k++)
        {
            string cores = $"{k * options.NodeCores}-{(k + 1) * options.NodeCores - 1}";
            var host = Child.Start(["clusterhost", "--connections", options.Connections.ToString(CultureInfo.InvariantCulture),
                "--postgres", options.Postgres, "--cluster-id", clusterId, "--silo-port", (21111 + k).ToString(CultureInfo.InvariantCulture)], cores,
                environment: NodeEnvironment());
            hosts.Add(host);
            var nodeStats = new HostStats();
            stats.Add(nodeStats);
            addresses.Add(await Child.ListeningAsync(host, nodeStats, $"node {k}"));
        }
        var joined = Stopwatch.StartNew();
        while (stats.Any(s => s["members"] < options.Nodes))
        {
            if (joined.Elapsed > TimeSpan.FromSeconds(60))
                throw new InvalidOperationException("the nodes did not form one cluster within 60 s");
            await Task.Delay(200);
        }
        Console.WriteLine($"{options.Nodes} nodes in cluster {clusterId}: {string.Join(", ", addresses)}");
        options.Server = string.Join(',', addresses);
        PinDriver(options.DriverCores);
        int code = await Driver.RunAsync(options, hosts[0].Id, new HostStats([.. stats]), () => hosts[^1].Kill(entireProcessTree: true));
        if (options.KillAt > 0)
        {
            // The killed node's players were dropped; matches that ran there never ended for the others.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after the kill               survivors: started={stats.Take(stats.Count - 1).Sum(s => s["started"])} " +
                $"finished={stats.Take(stats.Count - 1).Sum(s => s["finished"])} takeovers={stats.Take(stats.Count - 1).Sum(s => s["takeovers"])}"));
        }
        return code;
    }
    finally
    {
        foreach (var host in hosts)
        {
            if (!host.HasExited)
                host.Kill(entireProcessTree: true);
            await host.WaitForExitAsync();
            host.Dispose();
        }
    }
}

static async Task<int> RunBothAsync(Args options)
{
    using var host = Child.Start(["host", "--connections", options.Connections.ToString(CultureInfo.InvariantCulture)], options.ServerCores);
    try
    {
        var stats = new HostStats();
        options.Server = await Child.ListeningAsync(host, stats, "the host");
        PinDriver(options.DriverCores);
        return await Driver.RunAsync(options, host.Id, stats);
    }
    finally
    {
        if (!host.HasExited)
            host.Kill();
        await host.WaitForExitAsync();
    }
}

static void PinDriver(string cores)
{
    // "4-14" → cores 4..14 (at most 64 cores in the mask).
    var parts = cores.Split('-');
    int from = int.Parse(parts[0], CultureInfo.InvariantCulture);
    int to = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : from;
    to = Math.Min(to, Environment.ProcessorCount - 1);
    long mask = 0;
    for (int core = from; core <= to; core++)
        mask |= 1L << core;
    if (mask != 0)
        Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
}
