/*
 * Reads a player's profile, changes the name and refills health through AccountStore. Each handler
 * validates the account id, then has SessionGuard confirm that the request may act for it, and
 * only then touches the store. A refusal at any step ends the request with its own status.
 */
using Server.Accounts;
using Server.Hosting;
using static Server.Api.ApiResults;

namespace Server.Api;

/// <summary>A player's cups, health and name; the name change and the health refill.</summary>
internal static class ProfileEndpoints
{
    public static void Map(RouteGroupBuilder group)
    {
        // Set on the group, so the limit covers all three routes below.
        group.RequireRateLimiting(ApiEndpoints.AccountPolicy);

        group.MapGet("UserData", async (HttpRequest request, AccountStore store, SessionGuard sessions,
            CancellationToken ct) =>
        {
            if (Id(request) is not { } id)
                return BadId();
            if (await sessions.RefuseUnlessOwnerAsync(request, id, ct) is { } refused)
                return refused;
            return await store.ProfileAsync(id, ct) is { } profile
                ? Results.Json(new ProfileReply(profile.Cups, profile.Health, profile.Name), Json.ProfileReply)
                : NoAccount();
        });

        group.MapPost("ChangeUserName", async (HttpRequest request, AccountStore store, SessionGuard sessions,
            CancellationToken ct) =>
        {
            var (body, error) = await ReadAsync(request, Json.ChangeNameBody, ct);
            // ReadAsync returns either a body or an error, so error is not null here.
            if (body is null)
                return error!;
            // The pattern matches null as well as 0 and negative ids, so Value can be read below.
            if (body.Id is not > 0)
                return BadId();
            if (await sessions.RefuseUnlessOwnerAsync(request, body.Id.Value, ct) is { } refused)
                return refused;
            if (!InputRules.TryNormalizeName(body.Name, out var name))
                return Refuse(400, "the name is not acceptable");
            // Replies with the normalized name, the one handed to the store, which may differ from
            // what the client typed.
            return await store.ChangeNameAsync(body.Id.Value, name, ct) ? Text(name) : NoAccount();
        });

        group.MapPost("CompleteHealth", async (HttpRequest request, AccountStore store, SessionGuard sessions,
            ServerOptions options, CancellationToken ct) =>
        {
            if (Id(request) is not { } id)
                return BadId();
            if (await sessions.RefuseUnlessOwnerAsync(request, id, ct) is { } refused)
                return refused;
            switch (await store.RefillHealthAsync(id, ct))
            {
                case RefillOutcome.NoAccount:
                    return NoAccount();
                case RefillOutcome.TooSoon:
                    // Retry-After takes whole seconds, so the interval is rounded up: 1.5 s gives
                    // 2. It is the full configured interval, not the time left.
                    request.HttpContext.Response.Headers.RetryAfter =
                        ((int)Math.Ceiling(options.HealthRefillInterval.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    return Refuse(429, "health was refilled a moment ago");
                default:
                    return Number(AccountStore.FullHealth);
            }
        });
    }
}
