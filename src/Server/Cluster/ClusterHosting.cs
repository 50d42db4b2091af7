using System.Net;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime.Hosting;
using Server.Hosting;
using Server.Match;
using Server.Storage;

namespace Server.Cluster;

/// <summary>
/// Makes a server process one node of an Orleans cluster: a silo in the same host (ADO.NET clustering on the
/// server's PostgreSQL database), the rooms that send joins and moves to grains, and the watch on membership.
/// </summary>
internal static class ClusterHosting
{
    public const string ServiceId = "hokm";

    /// <summary>The grain directory of the gathering and the matches (<see cref="SqlGrainDirectory"/>).</summary>
    public const string DirectoryName = "hokm-grains";

    public static void AddNode(WebApplicationBuilder builder, ServerOptions options, Database database)
    {
        ClusterSchema.Apply(database);
        SqlGrainDirectory.EnsureTable(database);
        string connectionString = options.ResolvedConnectionString();
        var advertised = AdvertisedAddress(options);
        builder.UseOrleans(silo =>
        {
            // The name in the membership table and on the health endpoint: host and silo port. It must differ
            // between the nodes of one machine: a node that starts under an existing name on the same host is taken
            // for that node restarted, and the older one is declared dead.
            silo.Configure<SiloOptions>(o => o.SiloName = $"{Dns.GetHostName()}:{options.SiloPort}");
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = options.ClusterId;
                o.ServiceId = ServiceId;
            });
            silo.UseAdoNetClustering(o =>
            {
                o.Invariant = "Npgsql";
                o.ConnectionString = connectionString;
            });
            silo.Configure<EndpointOptions>(o =>
            {
                o.AdvertisedIPAddress = advertised;
                o.SiloPort = options.SiloPort;
                o.GatewayPort = 0;
                o.SiloListeningEndpoint = new IPEndPoint(
                    IPAddress.TryParse(options.MatchAddress, out var bound) && !bound.Equals(IPAddress.Any) ? advertised : IPAddress.Any,
                    options.SiloPort);
            });
            ConfigureTimings(silo);
            AddDirectory(silo);
        });
        if (builder.Configuration["Logging:LogLevel:Orleans"] is null)
            builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        if (builder.Configuration["Logging:LogLevel:Polly"] is null)
            builder.Logging.AddFilter("Polly", LogLevel.Warning);
        AddServices(builder.Services);
    }

    /// <summary>
    /// A node keeps most of what it allocated in the last seconds (its matches' messages and state), so the
    /// collector's default gen0 budget (hundreds of MB) is copied in pauses of 40-55 ms every 10-15 s. Capped at
    /// 8 MB a heap it collects every second or two, in 3-10 ms. Read at process start, so it is set in the
    /// environment of a node (the README's commands, the load bench), not in the server's runtimeconfig: the
    /// one-node server, whose collections are rare and cheap, gets slower with it.
    /// </summary>
    public const string Gen0BudgetVariable = "DOTNET_GCGen0MaxBudget";

    /// <summary>The cap in bytes, and as <see cref="Gen0BudgetVariable"/> takes it (hexadecimal).</summary>
    public const long Gen0BudgetBytes = 8 * 1024 * 1024;
    public static readonly string Gen0Budget = $"0x{Gen0BudgetBytes:x}";

    /// <summary>
    /// Says in the log whether this node's gen0 budget is capped: the collector's own value, so a misspelt
    /// variable shows as not capped.
    /// </summary>
    public static void ReportCollectorBudget(ILogger logger)
    {
        long budget = GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var value) ? Convert.ToInt64(value) : 0;
        if (budget <= 0 || budget > Gen0BudgetBytes)
            logger.LogWarning("The collector's gen0 budget is {Budget} bytes a heap: expect pauses of tens of milliseconds " +
                "under load (start the node with {Variable}={Cap}, see the server's README)", budget, Gen0BudgetVariable, Gen0Budget);
        else
            logger.LogInformation("Gen0 budget capped at {Budget} bytes a heap", budget);
    }

    /// <summary>The node's own services beside its silo (the tests' in-process silos add them too).</summary>
    public static void AddServices(IServiceCollection services)
    {
        services.AddSingleton<LocalMatches>();
        services.AddSingleton<ClusterRooms>();
        services.AddSingleton<IMatchRooms>(provider => provider.GetRequiredService<ClusterRooms>());
        services.AddHostedService<ClusterWatch>();
    }

    /// <summary>The grains' directory in the <see cref="Database"/> of the container.</summary>
    public static void AddDirectory(ISiloBuilder silo) =>
        silo.AddGrainDirectory(DirectoryName, (provider, _) => new SqlGrainDirectory(provider.GetRequiredService<Database>(),
            provider.GetRequiredService<Microsoft.Extensions.Options.IOptions<ClusterOptions>>().Value.ClusterId));

    /// <summary>
    /// A killed node is declared dead within seconds (missed probes of 2 s), and a call to a grain on it fails
    /// after 10 s instead of 30.
    /// </summary>
    public static void ConfigureTimings(ISiloBuilder silo)
    {
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            o.ProbeTimeout = TimeSpan.FromSeconds(2);
            o.NumMissedProbesLimit = 2;
            o.NumVotesForDeathDeclaration = 1;
        });
        silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(10));
    }

    private static IPAddress AdvertisedAddress(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.SiloAddress))
        {
            return IPAddress.TryParse(options.SiloAddress, out var configured) ? configured
                : throw new InvalidOperationException($"Server:SiloAddress \"{options.SiloAddress}\" is not an IP address.");
        }
        return IPAddress.TryParse(options.MatchAddress, out var match) && !match.Equals(IPAddress.Any)
            && !match.Equals(IPAddress.IPv6Any)
            ? match
            : IPAddress.Loopback;
    }
}
