using System.Globalization;

namespace ServerLoad;

internal sealed class Args
{
    public string Mode { get; private set; } = "run";
    public int Connections { get; private set; } = 10_000;
    public double Seconds { get; private set; } = 60;
    public double Warmup { get; private set; } = 15;
    /// <summary>Seconds between two frames of one player: a card every Interval/4 s in every match.</summary>
    public double Interval { get; private set; } = 1.0;
    public int Sources { get; private set; } = 50;
    /// <summary>Threads that send the scheduled frames, shared out among the driver processes.</summary>
    public int Senders { get; private set; } = 4;
    public int ConnectsPerSecond { get; private set; } = 5_000;
    public string Server { get; set; } = "";
    public int ServerPid { get; private set; }
    public string ServerCores { get; private set; } = "0-3";
    public string DriverCores { get; private set; } = "4-63";
    /// <summary>Cluster nodes to start (0: one match server without Orleans, as before).</summary>
    public int Nodes { get; private set; }
    /// <summary>Cores of each node (node k takes the k-th run of this many cores).</summary>
    public int NodeCores { get; private set; } = 4;
    public string Postgres { get; private set; } = Environment.GetEnvironmentVariable("HOKM_TEST_POSTGRES") ?? "";
    public string ClusterId { get; private set; } = "";
    public int SiloPort { get; private set; }
    /// <summary>With --nodes: seconds into the run at which the last node is killed with SIGKILL (0: never).</summary>
    public double KillAt { get; private set; }

    /// <summary>Driver processes (0: one per 15,000 clients).</summary>
    public int Drivers { get; private set; }
    /// <summary>For one driver process: the run's shared file, and which of how many parts it drives.</summary>
    public string Shared { get; private set; } = "";
    public int Part { get; private set; }
    public int Parts { get; private set; } = 1;

    /// <summary>The arguments of driver process <paramref name="part"/> of <paramref name="parts"/>.</summary>
    public IEnumerable<string> ForPart(string shared, int part, int parts)
    {
        var c = CultureInfo.InvariantCulture;
        return
        [
            "drivepart", "--connections", Connections.ToString(c), "--seconds", Seconds.ToString(c),
            "--warmup", Warmup.ToString(c), "--interval", Interval.ToString(c), "--sources", Sources.ToString(c),
            "--senders", Math.Max(1, Senders / parts).ToString(c), "--connects-per-second", ConnectsPerSecond.ToString(c),
            "--server", Server, "--shm", shared, "--part", part.ToString(c), "--parts", parts.ToString(c),
        ];
    }

    public static Args Parse(string[] args)
    {
        var result = new Args();
        int i = 0;
        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
            result.Mode = args[i++];
        for (; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--connections": result.Connections = Int(value); break;
                case "--seconds": result.Seconds = Double(value); break;
                case "--warmup": result.Warmup = Double(value); break;
                case "--interval": result.Interval = Double(value); break;
                case "--sources": result.Sources = Int(value); break;
                case "--senders": result.Senders = Int(value); break;
                case "--connects-per-second": result.ConnectsPerSecond = Int(value); break;
                case "--server": result.Server = value; break;
                case "--server-pid": result.ServerPid = Int(value); break;
                case "--server-cores": result.ServerCores = value; break;
                case "--driver-cores": result.DriverCores = value; break;
                case "--nodes": result.Nodes = Int(value); break;
                case "--node-cores": result.NodeCores = Int(value); break;
                case "--postgres": result.Postgres = value; break;
                case "--cluster-id": result.ClusterId = value; break;
                case "--silo-port": result.SiloPort = Int(value); break;
                case "--kill-node-at": result.KillAt = Double(value); break;
                case "--drivers": result.Drivers = Int(value); break;
                case "--shm": result.Shared = value; break;
                case "--part": result.Part = Int(value); break;
                case "--parts": result.Parts = Int(value); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (result.Connections % 4 != 0)
            throw new ArgumentException("--connections must be a multiple of 4 (whole matches)");
        return result;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
    private static double Double(string s) => double.Parse(s, CultureInfo.InvariantCulture);
}
