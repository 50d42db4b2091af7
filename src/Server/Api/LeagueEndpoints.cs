/*
 * Serves two ranking tables, open to callers without an id or session, and a player's own place in
 * each. The tables pass through Ranking, which shapes the store's rows for the client. The places
 * share RankAsync, which takes the LeagueStore query to run as a delegate.
 */
using Server.League;
using static Server.Api.ApiResults;

namespace Server.Api;

/// <summary>The overall cup table, the match-cup table of the current period, and a player's place in each.</summary>
internal static class LeagueEndpoints
{
    public static void Map(RouteGroupBuilder group)
    {
        group.MapGet("GetCup", async (LeagueStore league, CancellationToken ct) =>
            Ranking(await league.TopCupsAsync(ct)));

        group.MapGet("GetYourRank", (HttpRequest request, LeagueStore league, SessionGuard sessions,
            CancellationToken ct) => RankAsync(request, sessions, league.RankAsync, ct))
            .RequireRateLimiting(ApiEndpoints.AccountPolicy);

        group.MapGet("GetMatchCup", async (LeagueStore league, CancellationToken ct) =>
            Ranking(await league.TopMatchCupsAsync(ct)));

        group.MapGet("GetMatchRank", (HttpRequest request, LeagueStore league, SessionGuard sessions,
            CancellationToken ct) => RankAsync(request, sessions, league.MatchRankAsync, ct))
            .RequireRateLimiting(ApiEndpoints.AccountPolicy);
    }

    /// <summary>
    /// The id is parsed first because the session check compares the token's account with it; the
    /// store is asked last, and its null becomes a 404.
    /// </summary>
    private static async Task<IResult> RankAsync(HttpRequest request, SessionGuard sessions,
        Func<int, CancellationToken, Task<int?>> rank, CancellationToken ct)
    {
        if (Id(request) is not { } id)
            return BadId();
        if (await sessions.RefuseUnlessOwnerAsync(request, id, ct) is { } refused)
            return refused;
        return await rank(id, ct) is { } place ? Number(place) : NoAccount();
    }

    /// <summary>
    /// Keeps the store's row order and changes the reply alone: 40000 cups go out as 32767, -5 as
    /// 0.
    /// </summary>
    private static IResult Ranking(List<RankedPlayer> rows) =>
        // The client keeps a row's cups in 16 bits.
        Results.Json(rows.ConvertAll(r => new RankReply(r.Name, r.Avatar, Math.Clamp(r.Cups, 0, short.MaxValue))),
            Json.ListRankReply);
}
