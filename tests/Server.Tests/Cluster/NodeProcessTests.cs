/*
 * Starts two server processes on one database and checks that they act as a single match server,
 * even when one is killed. The test writes accounts straight into the database the nodes share,
 * connects players alternately to the two nodes, and plays one match to its end. In a second match
 * it kills the node that is not running it, and the players on the other must still finish.
 * Results are read from the database and cluster state from the health endpoint.
 */
using System.Net;
using Npgsql;
using Server.Accounts;
using Server.Hosting;
using Server.League;
using Server.Storage;
using Server.Tests.Match;
using Server.Tests.Storage;
using sharedModels;
using Xunit.Abstractions;

namespace Server.Tests.Cluster;

/// <summary>Two real server processes forming a cluster on the PostgreSQL of HOKM_TEST_POSTGRES, each in a schema of its own.</summary>
public sealed class NodeProcessTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Two_nodes_play_a_match_across_each_other_and_one_killed_leaves_the_others_match_going()
    {
        // Without a configured database the test returns here and counts as passed.
        if (PostgresStoreTests.ConnectionStringOr(output) is not { } connectionString)
            return;
        // The "N" format has no hyphens, so the name is valid SQL without quotes. It doubles as
        // the cluster id.
        string schema = $"test_{Guid.NewGuid():N}";
        await Execute(connectionString, $"CREATE SCHEMA {schema}");
        // The search path sends unqualified table names to the new schema, for the nodes as well
        // as for this test.
        var scoped = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ToString();
        var players = new List<TestPlayer>();
        // Declared outside the try so that the catch can print their output and the finally can
        // dispose whichever was started.
        NodeProcess? a = null, b = null;
        try
        {
            a = await NodeProcess.StartAsync(scoped, schema);
            b = await NodeProcess.StartAsync(scoped, schema);
            var nodes = new[] { a, b };
            Assert.NotEqual(a.Match, b.Match);
            // Each node must see both members before anyone joins; otherwise the players might not
            // be matched across nodes.
            await TestOptions.EventuallyAsync(() => MemberCount(a) == 2 && MemberCount(b) == 2, "both nodes in the cluster");

            using var database = Database.Open(DatabaseKind.Postgres, scoped);
            var options = new ServerOptions();
            var accounts = new TestAccounts(new AccountStore(database, options, TimeProvider.System,
                new CompetitionCalendar(options, TimeProvider.System)));

            // Seats four new players, numbers 0 and 2 on node a, 1 and 3 on node b, and returns
            // once all have seen the start. They also go into the outer list, which the finally
            // block disposes.
            async Task<List<TestPlayer>> MatchAsync()
            {
                var seated = new List<TestPlayer>();
                for (int i = 0; i < 4; i++)
                {
                    int account = await accounts.AddAsync($"بازیکن {i}", i);
                    var player = new TestPlayer(await FrameClient.ConnectAsync(nodes[i % 2].Match), account, accounts.TokenOf(account));
                    players.Add(player);
                    seated.Add(player);
                    await player.JoinAsync();
                    // The first three wait for the player list before the next one joins. The
                    // fourth completes the table and goes straight to waiting for the start.
                    if (i < 3)
                        player.Lists.Add(await player.Client.NextAsync<PlayersMatch>(MessageKeys.JoinToGame));
                }
                await Task.WhenAll(seated.Select(p => p.WaitForStartAsync()));
                return seated;
            }

            // A whole match, two players on each node.
            var first = await MatchAsync();
            await Task.WhenAll(first.Select(p => p.PlayAsync()));
            Assert.Single(first.Select(p => p.WinnerTeam).Distinct());
            // Two of the four have won: one team of two.
            Assert.Equal(2, first.Count(p => accounts.Won(p.AccountId)));
            Assert.All(first, p => Assert.True(accounts.HasResult(p.AccountId)));

            // Another; the node that does not run it is killed after six tricks.
            var second = await MatchAsync();
            // Works because the first match is over: the node whose count of running matches is 1
            // must have the second.
            var host = await HostOfTheMatchAsync(nodes);
            var victim = host == a ? b : a;
            var survivors = second.Where((_, i) => nodes[i % 2] == host).ToList();
            var lost = second.Where((_, i) => nodes[i % 2] == victim).ToList();
            // ToList starts the survivors' play now. Left lazy, it would not begin until after the
            // kill, and the other two would wait for cards that never come.
            var going = survivors.Select(p => p.PlayAsync()).ToList();
            // 24 cards are six tricks of four, so both players on the other node stop at the same
            // point of the match.
            await Task.WhenAll(lost.Select(p => p.PlayAsync(stopAfterCards: 24)));
            victim.Kill();
            await Task.WhenAll(going);

            Assert.Single(survivors.Select(p => p.WinnerTeam).Distinct());
            await TestOptions.EventuallyAsync(() => survivors.All(p => accounts.HasResult(p.AccountId)), "results stored");
            // The players who were cut off get no result, although the match itself was finished.
            Assert.All(lost, p => Assert.False(accounts.HasResult(p.AccountId)));
            var health = await host.HealthAsync();
            Assert.Equal("running", health.GetProperty("state").GetString());
            Assert.Equal(1, health.GetProperty("members").GetArrayLength());
            // One takeover for each of the two players lost with the killed node.
            Assert.Equal(2, health.GetProperty("counters").GetProperty("botTakeovers").GetInt64());
        }
        catch
        {
            output.WriteLine($"node A:\n{a?.Output}\nnode B:\n{b?.Output}");
            throw;
        }
        finally
        {
            // Players go first, then the nodes, and the schema last, since running nodes still use
            // its tables.
            foreach (var player in players)
                await player.DisposeAsync();
            a?.Dispose();
            b?.Dispose();
            await Execute(connectionString, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    /// <summary>
    /// Blocks on the reply because the condition given to EventuallyAsync is a synchronous lambda.
    /// </summary>
    private static int MemberCount(NodeProcess node) =>
        node.HealthAsync().GetAwaiter().GetResult().GetProperty("members").GetArrayLength();

    /// <summary>
    /// Asks the nodes in turn, so it must be called while exactly one match is running; with none
    /// it throws.
    /// </summary>
    private static async Task<NodeProcess> HostOfTheMatchAsync(NodeProcess[] nodes)
    {
        foreach (var node in nodes)
        {
            if ((await node.HealthAsync()).GetProperty("counters").GetProperty("matches").GetInt64() == 1)
                return node;
        }
        throw new InvalidOperationException("no node runs the match");
    }

    /// <summary>
    /// Opens its own connection for one statement. The schema name is part of the SQL text because
    /// an identifier cannot be passed as a parameter.
    /// </summary>
    private static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
