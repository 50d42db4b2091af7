/*
 * Checks the overall cup table, the table of the current period, and the rank endpoints that go
 * with them. xUnit creates a new instance of the class for each test, so InitializeAsync gives
 * every test a server of its own and tables that start empty. Players sets up accounts from
 * strings of wins and losses, and Table and Rank read the replies back for comparison.
 */
using System.Net;
using System.Text.Json;

namespace Server.Tests.Api;

public sealed class LeagueEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private record Row(string Name, int Avatar, int Cup);

    /// <summary>
    /// Reads a table in the order of the reply. The field names are compared as a sequence, so an
    /// added, missing or reordered field fails the test.
    /// </summary>
    private async Task<List<Row>> Table(string path)
    {
        var (status, text) = await _server.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, status);
        using var json = JsonDocument.Parse(text);
        // ToList builds the rows before the document is disposed; a lazy query would read from it
        // afterwards and throw.
        return json.RootElement.EnumerateArray().Select(e =>
        {
            Assert.Equal(["name", "avatar", "cup"], e.EnumerateObject().Select(p => p.Name));
            return new Row(e.GetProperty("name").GetString()!, e.GetProperty("avatar").GetInt32(), e.GetProperty("cup").GetInt32());
        }).ToList();
    }

    /// <summary>
    /// The reply is a bare number counted from 0, which is why tests can use it as an index into
    /// the table.
    /// </summary>
    private async Task<int> Rank(string path)
    {
        var (status, text) = await _server.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, status);
        return int.Parse(text);
    }

    /// <summary>Players named by their results (W = win, L = loss), so that the expected order reads off the table.</summary>
    private async Task<Dictionary<string, int>> Players(params string[] results)
    {
        var ids = new Dictionary<string, int>();
        foreach (var result in results)
        {
            int id = await _server.NewGuestAsync();
            await _server.PostAsync("ChangeUserName", JsonSerializer.Serialize(new { Id = id, Name = "p" + result }));
            foreach (char c in result)
                _server.Store.RecordMatchResult(id, c == 'W');
            // The result string is the key, so give each player a different one; a repeated string
            // would replace the earlier id.
            ids[result] = id;
        }
        return ids;
    }

    [Fact]
    public async Task The_cup_table_is_best_first_and_each_rank_points_at_the_players_own_row()
    {
        // A win adds 5 and a loss takes 3, stopping at 0. WWL goes 5, 10, 7; LW loses nothing at 0
        // and ends on 5; WLL goes 5, 2, 0.
        var players = await Players("W", "WWL", "L", "WW", "LW", "WLL");

        var table = await Table("GetCup");
        // Cups: W 5, WWL 7, L 0 (never below 0), WW 10, LW 5, WLL 0.
        Assert.Equal([10, 7, 5, 5, 0, 0], table.Select(r => r.Cup));
        // W and LW tie on 5 cups, so this also requires the rank and the table to break ties in
        // the same way.
        foreach (var (result, id) in players)
            Assert.Equal("p" + result, table[await Rank($"GetYourRank?id={id}")].Name);
    }

    [Fact]
    public async Task The_match_cup_table_counts_only_the_current_period()
    {
        var old = await Players("WW");
        // One full period later, the two wins of WW belong to the period before.
        _server.Clock.Advance(_server.Host.Options.CompetitionLength);
        var now = await Players("W", "WWW");
        // This loss gives WW a row in the new period with 0 cups, while its overall total drops
        // from 10 to 7.
        _server.Store.RecordMatchResult(old["WW"], won: false);

        var table = await Table("GetMatchCup");
        Assert.Equal([("pWWW", 15), ("pW", 5), ("pWW", 0)], table.Select(r => (r.Name, r.Cup)));
        Assert.Equal(0, await Rank($"GetMatchRank?id={now["WWW"]}"));
        Assert.Equal(2, await Rank($"GetMatchRank?id={old["WW"]}"));
        // Overall, the old player's earlier cups still count.
        Assert.Equal(7, (await Table("GetCup")).Single(r => r.Name == "pWW").Cup);

        int idle = await _server.NewGuestAsync();
        Assert.Equal(3, await Rank($"GetMatchRank?id={idle}")); // after everyone who played this period
    }

    [Fact]
    public async Task Empty_tables_are_empty_arrays()
    {
        Assert.Equal((HttpStatusCode.OK, "[]"), await _server.GetAsync("GetCup"));
        Assert.Equal((HttpStatusCode.OK, "[]"), await _server.GetAsync("GetMatchCup"));
    }

    [Fact]
    public async Task A_table_holds_at_most_the_league_size()
    {
        // Needs a server of its own because the size is set at start. Guests are listed without
        // having played, so five of them overfill a table of three.
        await using var server = await TestServer.StartAsync(o => o.LeagueSize = 3);
        for (int i = 0; i < 5; i++)
            await server.NewGuestAsync();
        Assert.Equal(3, JsonDocument.Parse((await server.GetAsync("GetCup")).Text).RootElement.GetArrayLength());
    }

    /// <summary>
    /// No account exists here, so id 1 is well formed but unknown and gets 401; an empty or
    /// fractional id gets 400.
    /// </summary>
    [Theory]
    [InlineData("GetYourRank?id=1", HttpStatusCode.Unauthorized)]
    [InlineData("GetMatchRank?id=1", HttpStatusCode.Unauthorized)]
    [InlineData("GetYourRank?id=", HttpStatusCode.BadRequest)]
    [InlineData("GetMatchRank?id=1.5", HttpStatusCode.BadRequest)]
    public async Task Ranks_refuse_unknown_and_malformed_ids(string path, HttpStatusCode expected) =>
        Assert.Equal(expected, (await _server.GetAsync(path)).Status);
}
