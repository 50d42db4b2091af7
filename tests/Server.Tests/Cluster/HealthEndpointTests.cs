/*
 * Plays one whole match on a single in-process server and compares the JSON of its health endpoint
 * with what that match must have left behind.
 */
using System.Net;
using System.Text.Json;
using Server.Tests.Match;

namespace Server.Tests.Cluster;

public sealed class HealthEndpointTests
{
    [Fact]
    public async Task One_node_reports_itself_running_with_the_match_servers_counters()
    {
        await using var host = await MatchTestHost.StartAsync();
        var players = await host.StartMatchAsync(4);
        await Task.WhenAll(players.Select(p => p.PlayAsync()));
        // The counters are read after all four results are recorded, so that the match is over by
        // then.
        await host.EventuallyRecordedAsync(players.Select(p => p.AccountId));

        using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
        using var reply = await http.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        var root = json.RootElement;
        Assert.Equal("running", root.GetProperty("state").GetString());
        Assert.Equal("None", root.GetProperty("cluster").GetString());
        // Without a cluster the member list is empty; the node does not list itself.
        Assert.Equal(0, root.GetProperty("members").GetArrayLength());
        var counters = root.GetProperty("counters");
        // One connection for each of the four players.
        Assert.Equal(4, counters.GetProperty("connections").GetInt64());
        Assert.Equal(1, counters.GetProperty("matchesFinished").GetInt64());
        // Counts matches still running, hence zero beside one finished.
        Assert.Equal(0, counters.GetProperty("matches").GetInt64());
        // Compared with the live counter of the same process, which holds only if no frame is sent
        // between the reply and this read.
        Assert.Equal(host.Server.Stats.FramesOut, counters.GetProperty("framesOut").GetInt64());
        Assert.Equal(0, counters.GetProperty("dropped").GetInt64());
    }
}
