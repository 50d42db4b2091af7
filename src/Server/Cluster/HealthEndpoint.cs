using Orleans.Runtime;
using Server.Hosting;
using Server.Match;

namespace Server.Cluster;

/// <summary>
/// GET "health": the node's state, the cluster's members (cluster mode) and the match server's counters. 200
/// while the node serves, 503 while it starts or stops (or its silo is not active), so a balancer skips it.
/// </summary>
internal static class HealthEndpoint
{
    public static void Map(IEndpointRouteBuilder app) => app.MapGet("health", (HttpContext context) =>
    {
        var services = context.RequestServices;
        var lifetime = services.GetRequiredService<IHostApplicationLifetime>();
        var options = services.GetRequiredService<ServerOptions>();
        var server = services.GetRequiredService<MatchServer>();
        var membership = services.GetService<IClusterMembershipService>();
        var self = services.GetService<ILocalSiloDetails>();

        string state = lifetime.ApplicationStopping.IsCancellationRequested ? "stopping"
            : lifetime.ApplicationStarted.IsCancellationRequested ? "running" : "starting";
        List<HealthMember> members = [];
        if (membership is not null && self is not null)
        {
            var snapshot = membership.CurrentSnapshot;
            foreach (var member in snapshot.Members.Values.OrderBy(m => m.SiloAddress.ToString()))
            {
                if (member.Status != SiloStatus.Dead)
                    members.Add(new HealthMember(member.SiloAddress.ToParsableString(), member.Name, member.Status.ToString()));
            }
            var own = snapshot.GetSiloStatus(self.SiloAddress);
            if (state == "running" && own != SiloStatus.Active)
                state = own.ToString().ToLowerInvariant();
        }
        var s = server.Stats;
        var reply = new HealthReply(
            state,
            options.Cluster.ToString(),
            self?.SiloAddress.ToParsableString() ?? "",
            server.HostAndPort,
            members,
            new HealthCounters(
                s.OpenConnections, s.Accepted, s.MatchesStarted - s.MatchesFinished, s.MatchesStarted, s.MatchesFinished,
                s.FramesIn, s.FramesOut, s.RefusedJoins + s.RefusedMoves, s.RefusedJoins, s.RefusedMoves,
                s.SlowReaderDrops + s.FloodDrops + s.BadFrames + s.FrameTimeouts, s.SlowReaderDrops, s.FloodDrops,
                s.BadFrames, s.FrameTimeouts, s.BotTakeovers));
        return Results.Json(reply, HealthJson.Default.HealthReply,
            statusCode: state == "running" ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    });
}

internal sealed record HealthReply(string state, string cluster, string node, string matchAddress,
    List<HealthMember> members, HealthCounters counters);

internal sealed record HealthMember(string address, string name, string status);

/// <summary>
/// Counters of this node's match server. <c>matches</c>: running now on this node; <c>refused</c>: joins and
/// moves refused; <c>dropped</c>: connections dropped as slow readers or floods, unreadable frames and frames
/// never finished.
/// </summary>
internal sealed record HealthCounters(long connections, long accepted, long matches, long matchesStarted,
    long matchesFinished, long framesIn, long framesOut, long refused, long refusedJoins, long refusedMoves,
    long dropped, long slowReaderDrops, long floodDrops, long badFrames, long frameTimeouts, long botTakeovers);

[System.Text.Json.Serialization.JsonSerializable(typeof(HealthReply))]
internal sealed partial class HealthJson : System.Text.Json.Serialization.JsonSerializerContext;
