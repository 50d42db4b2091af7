using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Server.Accounts;
using Server.Hosting;
using Server.League;
using Server.Match;
using sharedModels;

namespace Server.Tests.Match;

/// <summary>
/// The whole server on 127.0.0.1 with free ports and a SQLite file in a temporary directory, its match server
/// set for tests (computer players act at once), its account store and the match server's log.
/// </summary>
internal sealed class MatchTestHost : IAsyncDisposable
{
    private readonly ServerHost _host;
    private readonly string _directory;
    private readonly List<TestPlayer> _players = [];

    private MatchTestHost(ServerHost host, string directory, LogSink log)
    {
        _host = host;
        _directory = directory;
        Log = log;
        Server = host.Services.GetRequiredService<MatchServer>();
        Accounts = new TestAccounts(host.Accounts);
    }

    public MatchServer Server { get; }
    public TestAccounts Accounts { get; }
    public LeagueStore League => _host.Services.GetRequiredService<LeagueStore>();
    public LogSink Log { get; }
    public IPEndPoint EndPoint => new(IPAddress.Loopback, Server.Port);

    /// <summary>The data directory, with the SQLite file "server.db".</summary>
    public string Directory => _directory;

    /// <summary>The HTTP API's base URL.</summary>
    public string BaseUrl => _host.BaseUrl;

    public static async Task<MatchTestHost> StartAsync(Action<MatchServerOptions>? change = null)
    {
        string directory = System.IO.Directory.CreateTempSubdirectory("hokm-match-").FullName;
        var log = new LogSink();
        var options = new ServerOptions
        {
            DataDirectory = directory,
            ConfigureLogging = logging => logging.AddProvider(log),
        };
        // The host's own registration, with the pauses of computer players taken out.
        options.ConfigureServices = services => services.AddSingleton(provider => new MatchServer(
            TestOptions.Fast(change, ServerApp.MatchOptionsFrom(options)),
            provider.GetRequiredService<IMatchAccounts>(), provider.GetRequiredService<ILogger<MatchServer>>()));
        var host = await ServerApp.StartEmbeddedAsync(options);
        return new MatchTestHost(host, directory, log);
    }

    /// <summary>A new account and a connected client for it.</summary>
    public async Task<TestPlayer> PlayerAsync(string name, int avatar = 0)
    {
        int account = await Accounts.AddAsync(name, avatar);
        var player = new TestPlayer(await FrameClient.ConnectAsync(EndPoint), account, Accounts.TokenOf(account));
        _players.Add(player);
        return player;
    }

    /// <summary><paramref name="count"/> people join one after another; returns once each has its hand.</summary>
    public async Task<List<TestPlayer>> StartMatchAsync(int count)
    {
        var players = new List<TestPlayer>();
        for (int i = 0; i < count; i++)
        {
            var player = await PlayerAsync($"بازیکن {i}", i);
            await player.JoinAsync(icon: i);
            players.Add(player);
            // Wait for the newcomer's own list, so the join order (and so the seats) is the loop's order.
            if (i < 3)
                player.Lists.Add(await player.Client.NextAsync<PlayersMatch>(MessageKeys.JoinToGame));
        }
        await Task.WhenAll(players.Select(p => p.WaitForStartAsync()));
        return players;
    }

    /// <summary>Waits until the results of these accounts' match are stored.</summary>
    public Task EventuallyRecordedAsync(IEnumerable<int> accounts) =>
        TestOptions.EventuallyAsync(() => accounts.All(Accounts.HasResult), "the match results stored");

    public async ValueTask DisposeAsync()
    {
        foreach (var player in _players)
            await player.DisposeAsync();
        await _host.DisposeAsync();
        try
        {
            System.IO.Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
