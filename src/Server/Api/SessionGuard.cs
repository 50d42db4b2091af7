using Server.Accounts;
using Server.Hosting;

namespace Server.Api;

/// <summary>
/// Session tokens on HTTP: a reply that gives an account id carries the account's new token in
/// <see cref="TokenHeader"/>; a request that names an id must carry that account's token as
/// "Authorization: Bearer &lt;token&gt;", else it is answered 401 (id-only requests pass with
/// <see cref="ServerOptions.AllowIdOnly"/>).
/// </summary>
internal sealed class SessionGuard(AccountStore store, ServerOptions options)
{
    public const string TokenHeader = "X-Session-Token";

    private const string Scheme = "Bearer ";

    /// <summary>The bearer token of the request, or null.</summary>
    public static string? TokenOf(HttpRequest request)
    {
        string? header = request.Headers.Authorization;
        if (header is null || !header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        string token = header[Scheme.Length..].Trim();
        return token.Length == 0 ? null : token;
    }

    /// <summary>The account the request's token acts for; null without a valid token.</summary>
    public Task<int?> AccountOfAsync(HttpRequest request, CancellationToken ct) =>
        store.SessionAccountAsync(TokenOf(request), ct);

    /// <summary>Null when the request may act for <paramref name="id"/>; otherwise the 401 to answer.</summary>
    public async Task<IResult?> RefuseUnlessOwnerAsync(HttpRequest request, int id, CancellationToken ct)
    {
        string? token = TokenOf(request);
        if (token is null && options.AllowIdOnly)
            return null;
        if (token is not null && await store.SessionAccountAsync(token, ct) == id)
            return null;
        request.HttpContext.Response.Headers.WWWAuthenticate = "Bearer";
        return ApiResults.Refuse(401, "the session token of this account is needed");
    }

    /// <summary>The reply of a login: the id as decimal text, the token in the header.</summary>
    public static IResult Issue(HttpResponse response, Session session)
    {
        response.Headers[TokenHeader] = session.Token;
        response.Headers.CacheControl = "no-store";
        return ApiResults.Number(session.Id);
    }
}
