namespace Server.Api;

/// <summary>
/// The HTTP API the game calls, one route group per feature. Replies are decimal or boolean text where the
/// client reads text, JSON with the client's member names elsewhere; every refusal is a bare status code with a
/// short reason as text.
/// </summary>
internal static class ApiEndpoints
{
    public const string LoginPolicy = "login";
    public const string SignUpPolicy = "signup";
    public const string SmsPolicy = "sms";
    public const string AccountPolicy = "account";

    public static void Map(IEndpointRouteBuilder app)
    {
        AccountEndpoints.Map(app.MapGroup(""));
        LeagueEndpoints.Map(app.MapGroup(""));
        ProfileEndpoints.Map(app.MapGroup(""));
        SettingsEndpoints.Map(app.MapGroup(""));
    }
}
