/*
 * Maps the account routes onto a route group, each handler as a lambda under its own rate-limit
 * policy. A handler checks its input first, then asks AccountStore, and turns the result into a
 * response through the ApiResults helpers. Guest creation, login, sign-up and SMS redemption end
 * in SessionGuard.Issue, which is given the response and the session from the store. An SMS login
 * takes two calls: one has a code made and sent, the other redeems it with the same number.
 */
using Server.Accounts;
using static Server.Api.ApiResults;

namespace Server.Api;

/// <summary>Guest accounts, e-mail sign-up and login, SMS one-time codes.</summary>
internal static class AccountEndpoints
{
    public static void Map(RouteGroupBuilder group)
    {
        group.MapPost("GuestsCreator", async (HttpRequest request, HttpResponse response, AccountStore store,
            SessionGuard sessions, CancellationToken ct) =>
        {
            string? deviceId = request.Query["deviceId"];
            if (!InputRules.IsDeviceId(deviceId))
                return Refuse(400, "deviceId is missing or not acceptable");
            // A caller may already have an account. Its id, or null, goes to the store with the
            // device id, so this lookup has to come before the store call.
            int? own = await sessions.AccountOfAsync(request, ct);
            return SessionGuard.Issue(response, await store.CreateGuestAsync(deviceId!, own, ct));
        }).RequireRateLimiting(ApiEndpoints.SignUpPolicy);

        group.MapGet("CheckGuestsPlayer", async (HttpRequest request, AccountStore store, SessionGuard sessions,
            CancellationToken ct) =>
        {
            if (Id(request) is not { } id)
                return BadId();
            // A non-null result is the refusal to return, so the store is asked about the account
            // only after the ownership check passes.
            if (await sessions.RefuseUnlessOwnerAsync(request, id, ct) is { } refused)
                return refused;
            // Three-way answer: null means no account, while false still matches the pattern and
            // is sent as the text "false".
            return await store.IsGuestAsync(id, ct) is { } guest ? Text(guest ? "true" : "false") : NoAccount();
        }).RequireRateLimiting(ApiEndpoints.AccountPolicy);

        group.MapPost("login", async (HttpRequest request, HttpResponse response, AccountStore store,
            CancellationToken ct) =>
        {
            var (body, error) = await ReadAsync(request, Json.LoginBody, ct);
            if (body is null)
                return error!;
            // A malformed address or an over-long password is just a wrong login.
            if (!InputRules.TryNormalizeEmail(body.email, out var email) || body.password is not { Length: > 0 and <= InputRules.MaxPasswordLength })
                return Refuse(404, "wrong e-mail or password");
            // The store call can end in PasswordPoolFullException when the hash queue is full.
            // That is reported as busy, so a right password is not answered with the 404 of a
            // wrong one.
            try
            {
                return await store.LoginAsync(email, body.password, ct) is { } session
                    ? SessionGuard.Issue(response, session)
                    : Refuse(404, "wrong e-mail or password");
            }
            catch (PasswordPoolFullException)
            {
                return Busy(response);
            }
        }).RequireRateLimiting(ApiEndpoints.LoginPolicy);

        group.MapPost("SingIn", async (HttpRequest request, HttpResponse response, AccountStore store,
            SessionGuard sessions, CancellationToken ct) =>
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
            // Length is not the only test: eight spaces are within 6 to 128 but are refused too,
            // with this same message.
            if (!InputRules.IsAcceptablePassword(body.Password))
                return Refuse(400,
                    $"the password needs {InputRules.MinPasswordLength} to {InputRules.MaxPasswordLength} characters");
            int? own = await sessions.AccountOfAsync(request, ct);
            SignUpOutcome outcome;
            Session? session;
            try
            {
                (outcome, session) = await store.SignUpAsync(deviceId!, email, name, body.Password!, own, ct);
            }
            catch (PasswordPoolFullException)
            {
                return Busy(response);
            }
            // The null-forgiving session relies on the store returning one for every outcome
            // except EmailTaken.
            return outcome == SignUpOutcome.EmailTaken
                ? Refuse(422, "the e-mail address is registered")
                : SessionGuard.Issue(response, session!);
        }).RequireRateLimiting(ApiEndpoints.SignUpPolicy);

        group.MapGet("SMSRequestApi", async (HttpRequest request, AccountStore store, ISmsSender sender,
            ILoggerFactory logs, CancellationToken ct) =>
        {
            string? number = request.Query["number"];
            if (!InputRules.IsPhoneNumber(number))
                return Refuse(422, "not a mobile number");
            var (outcome, code) = await store.NewSmsCodeAsync(number!, ct);
            // Both refusals return before the sender is reached, so the code is used only for the
            // Sent outcome.
            if (outcome == SmsRequestOutcome.AlreadySent)
                return Refuse(400, "a code was sent a moment ago and is still valid");
            if (outcome == SmsRequestOutcome.TooMany)
                return Refuse(429, "this number has had its codes for now");
            // Cancellation passes through the filter, so a caller who hangs up is not logged as a
            // failed delivery.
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
        }).RequireRateLimiting(ApiEndpoints.SmsPolicy);

        group.MapPost("SmsCodeApi/SmsCodeApi", async (HttpRequest request, HttpResponse response, AccountStore store,
            SessionGuard sessions, CancellationToken ct) =>
        {
            var (body, error) = await ReadAsync(request, Json.SmsCodeBody, ct);
            if (body is null)
                return error!;
            // The null check on code is what makes body.code.Value safe to read below.
            if (body.code is null || !InputRules.IsDeviceId(body.deviceId))
                return Refuse(400, "code and deviceId are needed");
            // A malformed number gets the same 404 as a wrong code, unlike the 422 given when
            // requesting one.
            if (!InputRules.IsPhoneNumber(body.number))
                return Refuse(404, "wrong code");
            // Runs before redemption, so once the guesses are used up even the right code gets
            // 429.
            if (!await store.SmsGuessesLeftAsync(body.number!, ct))
                return Refuse(429, "too many wrong codes for this number today");
            int? own = await sessions.AccountOfAsync(request, ct);
            return await store.RedeemSmsCodeAsync(body.number!, body.deviceId!, body.code.Value, own, ct) is { } session
                ? SessionGuard.Issue(response, session)
                : Refuse(404, "wrong code");
        }).RequireRateLimiting(ApiEndpoints.LoginPolicy);
    }
}
