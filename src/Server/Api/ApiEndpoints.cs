using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Server.Accounts;
using Server.Hosting;
using Server.League;

namespace Server.Api;

/// <summary>
/// The HTTP API the game calls. Replies are decimal or boolean text where the client reads text, JSON with the
/// client's member names elsewhere; every refusal is a bare status code with a short reason as text.
/// </summary>
internal static class ApiEndpoints
{
    public const string LoginPolicy = "login";
    public const string SignUpPolicy = "signup";
    public const string SmsPolicy = "sms";

    private const string TextType = "text/plain; charset=utf-8";

    private static readonly ApiJson Json = new(new JsonSerializerOptions(JsonSerializerDefaults.Web)
    {
        PropertyNameCaseInsensitive = true,
        // Persian names stay readable; characters that matter to HTML are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    });

    public static void Map(IEndpointRouteBuilder app)
    {
        // ---- accounts ----
        app.MapPost("GuestsCreator", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
        {
            string? deviceId = request.Query["deviceId"];
            if (!InputRules.IsDeviceId(deviceId))
                return Refuse(400, "deviceId is missing or not acceptable");
            return Number(await store.CreateGuestAsync(deviceId!, ct));
        }).RequireRateLimiting(SignUpPolicy);

        app.MapGet("CheckGuestsPlayer", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
        {
            if (Id(request) is not { } id)
                return BadId();
            return await store.IsGuestAsync(id, ct) is { } guest ? Text(guest ? "true" : "false") : NoAccount();
        });

        app.MapPost("login", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
        {
            var (body, error) = await ReadAsync(request, Json.LoginBody, ct);
            if (body is null)
                return error!;
            // A malformed address or an over-long password is just a wrong login.
            if (!InputRules.TryNormalizeEmail(body.email, out var email) || body.password is not { Length: > 0 and <= InputRules.MaxPasswordLength })
                return Refuse(404, "wrong e-mail or password");
            return await store.LoginAsync(email, body.password, ct) is { } id
                ? Number(id)
                : Refuse(404, "wrong e-mail or password");
        }).RequireRateLimiting(LoginPolicy);

        app.MapPost("SingIn", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
        {
            string? deviceId = request.Query["deviceId"];
            if (!InputRules.IsDeviceId(deviceId))
                return Refuse(400, "deviceId is missing or not acceptable");
            var (body, error) = await ReadAsync(request, Json.SignUpBody, ct);
            if (body is null)
                return error!;
            if (!InputRules.TryNormalizeEmail(body.Email, out var email))
                return Refuse(400, "the e-mail address is not acceptable");
            if (!InputRules.TryNormalizeName(body.Username, out var name))
                return Refuse(400, "the name is not acceptable");
            if (!InputRules.IsAcceptablePassword(body.Password))
                return Refuse(400,
                    $"the password needs {InputRules.MinPasswordLength} to {InputRules.MaxPasswordLength} characters");
            var (outcome, id) = await store.SignUpAsync(deviceId!, email, name, body.Password!, ct);
            return outcome == SignUpOutcome.EmailTaken ? Refuse(422, "the e-mail address is registered") : Number(id);
        }).RequireRateLimiting(SignUpPolicy);

        app.MapGet("SMSRequestApi", async (HttpRequest request, AccountStore store, ISmsSender sender,
            ILoggerFactory logs, CancellationToken ct) =>
        {
            string? number = request.Query["number"];
            if (!InputRules.IsPhoneNumber(number))
                return Refuse(422, "not a mobile number");
            var (outcome, code) = await store.NewSmsCodeAsync(number!, ct);
            if (outcome == SmsRequestOutcome.AlreadySent)
                return Refuse(400, "a code was sent a moment ago and is still valid");
            try
            {
                await sender.SendCodeAsync(number!, code, ct);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logs.CreateLogger("Server.Sms").LogError(e, "The SMS code for {Number} was not sent", number);
                return Refuse(503, "the code could not be sent");
            }
            return Text("true");
        }).RequireRateLimiting(SmsPolicy);

        app.MapPost("SmsCodeApi/SmsCodeApi", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
        {
            var (body, error) = await ReadAsync(request, Json.SmsCodeBody, ct);
            if (body is null)
                return error!;
            if (body.code is null || !InputRules.IsDeviceId(body.deviceId))
                return Refuse(400, "code and deviceId are needed");
            if (!InputRules.IsPhoneNumber(body.number))
                return Refuse(404, "wrong code");
            return await store.RedeemSmsCodeAsync(body.number!, body.deviceId!, body.code.Value, ct) is { } id
                ? Number(id)
                : Refuse(404, "wrong code");
        }).RequireRateLimiting(LoginPolicy);

        // ---- league tables ----
        app.MapGet("GetCup", async (AccountStore store, CancellationToken ct) =>
            Ranking(await store.TopCupsAsync(ct)));

        app.MapGet("GetYourRank", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
            Id(request) is { } id ? (await store.RankAsync(id, ct) is { } rank ? Number(rank) : NoAccount()) : BadId());

        app.MapGet("GetMatchCup", async (AccountStore store, CancellationToken ct) =>
            Ranking(await store.TopMatchCupsAsync(ct)));

        app.MapGet("GetMatchRank", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
            Id(request) is { } id
                ? (await store.MatchRankAsync(id, ct) is { } rank ? Number(rank) : NoAccount())
                : BadId());

        // ---- profile ----
        app.MapGet("UserData", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
        {
            if (Id(request) is not { } id)
                return BadId();
            return await store.ProfileAsync(id, ct) is { } profile
                ? Results.Json(new ProfileReply(profile.Cups, profile.Health, profile.Name), Json.ProfileReply)
                : NoAccount();
        });

        app.MapPost("ChangeUserName", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
        {
            var (body, error) = await ReadAsync(request, Json.ChangeNameBody, ct);
            if (body is null)
                return error!;
            if (body.Id is not > 0)
                return BadId();
            if (!InputRules.TryNormalizeName(body.Name, out var name))
                return Refuse(400, "the name is not acceptable");
            return await store.ChangeNameAsync(body.Id.Value, name, ct) ? Text(name) : NoAccount();
        });

        app.MapPost("CompleteHealth", async (HttpRequest request, AccountStore store, CancellationToken ct) =>
        {
            if (Id(request) is not { } id)
                return BadId();
            return await store.RefillHealthAsync(id, ct) ? Number(AccountStore.FullHealth) : NoAccount();
        });

        // ---- settings, socket address, version ----
        app.MapGet("Setting/GetSetting", (CompetitionCalendar calendar) =>
        {
            var period = calendar.Current();
            return Results.Json(new SettingReply(period.Id, LocalTime(period.Start),
                LocalTime(period.End - TimeSpan.FromSeconds(1)), period.Description), Json.SettingReply);
        });

        app.MapGet("GetServerIP", (HttpRequest request, IServiceProvider services, ServerOptions options) =>
            Text(MatchAddress.For(services.GetService<IMatchEndpoint>(), options, request.Host.Host)));

        app.MapGet("GetLastVersion", (ServerOptions options) =>
            Results.Json(new VersionReply(options.LatestVersion, options.LatestVersionDescription,
                options.LatestVersionIsForce), Json.VersionReply));
    }

    /// <summary>
    /// A period boundary as the wall-clock time of the period's own zone, without an offset: the client turns it
    /// into a Persian calendar date, which then comes out the same in whatever zone the device is set to.
    /// </summary>
    private static string LocalTime(DateTimeOffset time) =>
        time.DateTime.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);

    private static IResult Ranking(List<RankedPlayer> rows) =>
        // The client keeps a row's cups in 16 bits.
        Results.Json(rows.ConvertAll(r => new RankReply(r.Name, r.Avatar, Math.Clamp(r.Cups, 0, short.MaxValue))),
            Json.ListRankReply);

    private static int? Id(HttpRequest request) =>
        int.TryParse(request.Query["id"], NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id > 0
            ? id
            : null;

    private static IResult Text(string text) => Results.Text(text, TextType);

    private static IResult Number(int value) => Text(value.ToString(CultureInfo.InvariantCulture));

    private static IResult Refuse(int status, string reason) => Results.Text(reason, TextType, statusCode: status);

    private static IResult BadId() => Refuse(400, "id must be a positive whole number");

    private static IResult NoAccount() => Refuse(404, "no such account");

    /// <summary>Reads a JSON body; a malformed one is 400, one over the size limit 413.</summary>
    private static async Task<(T? Body, IResult? Error)> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type,
        CancellationToken ct) where T : class
    {
        try
        {
            var body = await JsonSerializer.DeserializeAsync(request.Body, type, ct);
            return body is null ? (null, Refuse(400, "a JSON object is needed")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, Refuse(400, "the body is not the expected JSON"));
        }
        catch (BadHttpRequestException e)
        {
            return (null, Refuse(e.StatusCode, "the body was refused"));
        }
    }
}

/// <summary>What "GetServerIP" says: the match server's host and port.</summary>
internal static class MatchAddress
{
    public static string For(IMatchEndpoint? endpoint, ServerOptions options, string requestHost)
    {
        string hostAndPort = endpoint?.HostAndPort ?? $"{options.MatchPublicHost}:{options.MatchPort}";
        int colon = hostAndPort.LastIndexOf(':');
        string host = colon < 0 ? hostAndPort : hostAndPort[..colon];
        string port = colon < 0 ? options.MatchPort.ToString(CultureInfo.InvariantCulture) : hostAndPort[(colon + 1)..];
        if (!string.IsNullOrEmpty(options.MatchPublicHost))
            host = options.MatchPublicHost;
        else if (host is "" or "0.0.0.0" or "::" or "[::]" or "*" or "+")
            // Bound to every address: the client can reach the socket where it reached the API.
            host = string.IsNullOrEmpty(requestHost) ? "127.0.0.1" : requestHost;
        return $"{host}:{port}";
    }
}
