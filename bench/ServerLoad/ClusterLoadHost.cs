/*
 * Runs one Orleans silo and one match server in the same process and reports on standard output.
 * The database tables are set up first, then the host is built and started, and only then is the
 * address printed, because the parent process waits for that line before it starts the next node.
 * After that the reporting loop runs without end, so the process stops only when it is ended from
 * outside.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime;
using Server.Accounts;
using Server.Cluster;
using Server.Hosting;
using Server.Match;
using Server.Storage;

namespace ServerLoad;

/// <summary>
/// A cluster node of the load test: the match server with the cluster's rooms and an Orleans silo whose
/// membership is in PostgreSQL, as the server runs with "--Server:Cluster Postgres"; accounts in memory as in
/// <see cref="LoadHost"/>. Prints "listening", then its counters and the cluster's member count each second.
/// </summary>
internal static class ClusterLoadHost
{
    public static async Task<int> RunAsync(Args args)
    {
        Child.EndWithParent(0);
        var database = Database.Open(DatabaseKind.Postgres, args.Postgres);
        // Both table steps come before the silo starts, since ADO.NET clustering uses tables that
        // must already exist.
        ClusterSchema.Apply(database);
        SqlGrainDirectory.EnsureTable(database);
        var builder = Host.CreateApplicationBuilder();
        // Standard output carries the "listening" and "stats" lines the parent parses, so the
        // default providers go and every console log line is sent to standard error.
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true)
            .AddConsole(c => c.LogToStandardErrorThreshold = LogLevel.Trace)
            .SetMinimumLevel(LogLevel.Warning);
        builder.UseOrleans(silo =>
        {
            // Nodes find each other by this id: all nodes of a run get the same one, and silos
            // with another id in the same database stay apart.
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = args.ClusterId;
                o.ServiceId = ClusterHosting.ServiceId;
            });
            silo.UseAdoNetClustering(o =>
            {
                o.Invariant = "Npgsql";
                o.ConnectionString = args.Postgres;
            });
            // Gateway port 0 means no gateway is opened; only silo-to-silo traffic uses the silo
            // port, which differs per node.
            silo.ConfigureEndpoints(IPAddress.Loopback, args.SiloPort, 0);
            ClusterHosting.ConfigureTimings(silo);
            ClusterHosting.AddDirectory(silo);
        });
        var accounts = new LoadHost.BenchAccounts(args.Connections);
        var services = builder.Services;
        services.AddSingleton<IMatchAccounts>(accounts);
        services.AddSingleton(database);
        ClusterHosting.AddServices(services);
        services.AddSingleton(provider => new MatchServer(LoadHost.Options(args), accounts,
            provider.GetRequiredService<ILogger<MatchServer>>(), null, provider.GetRequiredService<IMatchRooms>()));
        services.AddHostedService<MatchServerService>();
        using var host = builder.Build();
        await host.StartAsync();
        // The options ask for port 0, so the real port can be printed only after the start.
        var server = host.Services.GetRequiredService<MatchServer>();
        var membership = host.Services.GetRequiredService<IClusterMembershipService>();
        Console.Out.WriteLine($"listening {server.HostAndPort}");
        Console.Out.Flush();
        // The leading space keeps "members" a separate field when the stats line is split at
        // spaces; only active silos count.
        await LoadHost.ReportAsync(server, () =>
            $" members={membership.CurrentSnapshot.Members.Values.Count(m => m.Status == SiloStatus.Active)}");
        return 0;
    }
}
