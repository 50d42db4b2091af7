using System.Net;
using Server.Match;
using sharedModels;

namespace Server.Tests.Match;

/// <summary>A match server on 127.0.0.1 with a free port, its accounts and its log.</summary>
internal sealed class MatchTestHost : IAsyncDisposable
{
    private MatchTestHost(MatchServer server, TestAccounts accounts, LogSink log)
    {
        Server = server;
        Accounts = accounts;
        Log = log;
    }

    public MatchServer Server { get; }
    public TestAccounts Accounts { get; }
    public LogSink Log { get; }
    public IPEndPoint EndPoint => new(IPAddress.Loopback, Server.Port);

    public static async Task<MatchTestHost> StartAsync(Action<MatchServerOptions>? change = null)
    {
        var accounts = TestAccounts.Open();
        var log = new LogSink();
        var server = new MatchServer(TestOptions.Fast(change), accounts.Store, log);
        await server.StartAsync();
        return new MatchTestHost(server, accounts, log);
    }

    /// <summary>A new account and a connected client for it.</summary>
    public async Task<TestPlayer> PlayerAsync(string name, int avatar = 0)
    {
        int account = Accounts.Add(name, avatar);
        return new TestPlayer(await FrameClient.ConnectAsync(EndPoint), account);
    }

    /// <summary><paramref name="count"/> people join one after another; returns once each has its hand.</summary>
    public async Task<List<TestPlayer>> StartMatchAsync(int count)
    {
        var players = new List<TestPlayer>();
        for (int i = 0; i < count; i++)
        {
            var player = await PlayerAsync($"بازیکن {i}", i);
            await player.JoinAsync();
            players.Add(player);
            // Wait for the newcomer's own list, so the join order (and so the seats) is the loop's order.
            if (i < 3)
                player.Lists.Add(await player.Client.NextAsync<PlayersMatch>(MessageKeys.JoinToGame));
        }
        await Task.WhenAll(players.Select(p => p.WaitForStartAsync()));
        _players.AddRange(players);
        return players;
    }

    /// <summary>Waits until the results of these accounts' match are stored.</summary>
    public Task EventuallyRecordedAsync(IEnumerable<int> accounts) =>
        TestOptions.EventuallyAsync(() => accounts.All(Accounts.HasResult), "the match results stored");

    private readonly List<TestPlayer> _players = [];

    public async ValueTask DisposeAsync()
    {
        foreach (var player in _players)
            await player.DisposeAsync();
        await Server.DisposeAsync();
        Accounts.Dispose();
    }
}
