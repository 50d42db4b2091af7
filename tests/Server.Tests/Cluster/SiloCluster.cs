using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orleans.Hosting;
using Orleans.Runtime;
using Orleans.TestingHost;
using Server.Accounts;
using Server.Cluster;
using Server.Hosting;
using Server.Match;
using Server.Storage;
using Server.Tests.Match;

namespace Server.Tests.Cluster;

/// <summary>
/// Orleans' test cluster: silos in this process, each a node as the server makes it (its own match server on a
/// free port with the cluster's rooms, the membership watch), all on one account store in a SQLite file.
/// </summary>
internal sealed class SiloCluster : IAsyncDisposable
{
    // The silo configurator is made by the test host from its type; it finds the store here.
    private static AccountStore? s_store;
    private static Database? s_database;
    private static Action<MatchServerOptions>? s_change;
    private static int s_failedStarts;
    private static TaskCompletionSource? s_startsHeld;
    private static TaskCompletionSource<SiloAddress>? s_heldOn;
    private static readonly SemaphoreSlim OneAtATime = new(1, 1);

    private readonly string _directory;
    private readonly Database _database;
    private readonly List<TestPlayer> _players = [];

    private SiloCluster(TestCluster cluster, string directory, Database database, AccountStore store)
    {
        Cluster = cluster;
        _directory = directory;
        _database = database;
        Accounts = new TestAccounts(store);
    }

    public TestCluster Cluster { get; }
    public TestAccounts Accounts { get; }

    /// <summary>A cluster of <paramref name="silos"/> nodes whose match servers have the fast test options, then <paramref name="change"/>.</summary>
    public static async Task<SiloCluster> StartAsync(int silos, Action<MatchServerOptions>? change = null)
    {
        await OneAtATime.WaitAsync();
        s_change = change;
        s_failedStarts = 0;
        s_startsHeld = null;
        s_heldOn = null;
        string directory = Directory.CreateTempSubdirectory("hokm-silos-").FullName;
        var options = new ServerOptions { DataDirectory = directory };
        var database = Database.Open(DatabaseKind.Sqlite, options.ResolvedConnectionString());
        Migrations.Apply(database);
        SqlGrainDirectory.EnsureTable(database);
        var calendar = new League.CompetitionCalendar(options, TimeProvider.System);
        s_database = database;
        s_store = new AccountStore(database, options, TimeProvider.System, calendar);
        var builder = new TestClusterBuilder((short)silos);
        builder.AddSiloBuilderConfigurator<NodeConfigurator>();
        var cluster = builder.Build();
        await cluster.DeployAsync();
        return new SiloCluster(cluster, directory, database, s_store);
    }

    /// <summary>The next <paramref name="count"/> calls that start a match fail, as a call to a node just lost does.</summary>
    public void FailMatchStarts(int count) => Volatile.Write(ref s_failedStarts, count);

    /// <summary>
    /// Calls that start a match wait, before they are sent, until <see cref="ReleaseMatchStarts"/>; answers the
    /// node of the gathering that makes the first one.
    /// </summary>
    public Task<SiloAddress> HoldMatchStarts()
    {
        s_heldOn = new TaskCompletionSource<SiloAddress>(TaskCreationOptions.RunContinuationsAsynchronously);
        s_startsHeld = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return s_heldOn.Task;
    }

    public void ReleaseMatchStarts() => s_startsHeld?.TrySetResult();

    public MatchServer ServerOf(SiloHandle silo) => Services(silo).GetRequiredService<MatchServer>();

    public IServiceProvider Services(SiloHandle silo) => ((InProcessSiloHandle)silo).SiloHost.Services;

    /// <summary>A new account connected to the match server of <paramref name="silo"/>.</summary>
    public async Task<TestPlayer> PlayerAsync(SiloHandle silo, string name)
    {
        int account = await Accounts.AddAsync(name, 0);
        var player = new TestPlayer(await FrameClient.ConnectAsync(new IPEndPoint(IPAddress.Loopback, ServerOf(silo).Port)),
            account, Accounts.TokenOf(account));
        _players.Add(player);
        return player;
    }

    /// <summary>One person on each silo of <paramref name="seats"/>, joining in that order; returns once all have their hands.</summary>
    public async Task<List<TestPlayer>> StartMatchAsync(params SiloHandle[] seats)
    {
        var players = new List<TestPlayer>();
        for (int i = 0; i < seats.Length; i++)
        {
            var player = await PlayerAsync(seats[i], $"بازیکن {i}");
            await player.JoinAsync();
            players.Add(player);
            if (i < seats.Length - 1)
                player.Lists.Add(await player.Client.NextAsync<sharedModels.PlayersMatch>(sharedModels.MessageKeys.JoinToGame));
        }
        await Task.WhenAll(players.Select(p => p.WaitForStartAsync()));
        return players;
    }

    /// <summary>The silo whose node runs the match grain now (the one with an active match).</summary>
    public SiloHandle? MatchHost() =>
        Cluster.Silos.FirstOrDefault(s => s.IsActive && Services(s).GetRequiredService<LocalMatches>().Count > 0);

    public async ValueTask DisposeAsync()
    {
        try
        {
            foreach (var player in _players)
                await player.DisposeAsync();
            await Cluster.StopAllSilosAsync();
            await Cluster.DisposeAsync();
            _database.Dispose();
            try
            {
                Directory.Delete(_directory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        finally
        {
            OneAtATime.Release();
        }
    }

    private sealed class NodeConfigurator : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo)
        {
            ClusterHosting.ConfigureTimings(silo);
            ClusterHosting.AddDirectory(silo);
            silo.AddIncomingGrainCallFilter(async call =>
            {
                if (call.InterfaceMethod?.Name == nameof(IMatchGrain.Start))
                {
                    if (Interlocked.Decrement(ref s_failedStarts) >= 0)
                        throw new SiloUnavailableException("the test cluster refuses this start");
                }
                await call.Invoke();
            });
            // Held before it leaves the gathering's node: the match is placed and activated only once released.
            silo.AddOutgoingGrainCallFilter(async call =>
            {
                if (call.InterfaceMethod?.Name == nameof(IMatchGrain.Start) && s_startsHeld is { } held)
                {
                    s_heldOn?.TrySetResult(call.SourceContext!.Address.SiloAddress!);
                    await held.Task;
                }
                await call.Invoke();
            });
            var services = silo.Services;
            services.AddSingleton<IMatchAccounts>(_ => s_store!);
            services.AddSingleton(_ => s_database!);
            ClusterHosting.AddServices(services);
            services.AddSingleton(provider => new MatchServer(TestOptions.Fast(s_change), provider.GetRequiredService<IMatchAccounts>(),
                provider.GetRequiredService<ILogger<MatchServer>>(), null, provider.GetRequiredService<IMatchRooms>()));
            services.AddHostedService<MatchServerService>();
        }
    }
}
