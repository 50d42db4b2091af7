/*
 * Covers login by SMS code: who may be sent a code, how soon again, when a code can be redeemed
 * and which account it opens. A test usually requests a code through SMSRequestApi, reads it from
 * the capturing sender in place of a phone, and passes it to Redeem. Time is a manual clock, so
 * resend and expiry limits are crossed by advancing it, not by waiting. Every test case has its
 * own server, so codes and counts do not leak between them.
 */
using System.Net;

namespace Server.Tests.Api;

public sealed class SmsLoginTests : IAsyncLifetime
{
    private const string Number = "09123456789";
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>Sends a code as the game does, as a JSON number ("0042" goes as 42); a quoted or null <paramref name="code"/> goes as written.</summary>
    private Task<(HttpStatusCode Status, string Text)> Redeem(string number, string deviceId, string code,
        string? token = null) =>
        _server.PostAsync("SmsCodeApi/SmsCodeApi",
            $$"""{"number":"{{number}}","deviceId":"{{deviceId}}","code":{{(int.TryParse(code, out int n) ? n.ToString() : code)}}}""",
            token);

    /// <summary>
    /// The accepted number has 11 digits and starts with 0. The other rows break this one way at a
    /// time: 10 digits, 12 digits, a letter at the end, a different first digit, and nothing at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("09123456789", HttpStatusCode.OK, true)]
    [InlineData("0912345678", HttpStatusCode.UnprocessableEntity, false)]
    [InlineData("091234567890", HttpStatusCode.UnprocessableEntity, false)]
    [InlineData("0912345678a", HttpStatusCode.UnprocessableEntity, false)]
    [InlineData("19123456789", HttpStatusCode.UnprocessableEntity, false)]
    [InlineData("", HttpStatusCode.UnprocessableEntity, false)]
    public async Task A_code_is_sent_only_to_a_mobile_number(string number, HttpStatusCode expected, bool sent)
    {
        Assert.Equal(expected, (await _server.GetAsync($"SMSRequestApi?number={number}")).Status);
        // Looks for a code of four ASCII digits under this very number; a rejected number must
        // leave no such entry.
        Assert.Equal(sent, _server.Sms.Sent.Any(s => s.Number == number && s.Code.Length == 4 && s.Code.All(char.IsAsciiDigit)));
    }

    [Fact]
    public async Task A_second_request_while_the_code_is_fresh_is_400_and_sends_nothing_new()
    {
        await _server.GetAsync($"SMSRequestApi?number={Number}");
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.GetAsync($"SMSRequestApi?number={Number}")).Status);
        Assert.Single(_server.Sms.Sent);

        // Moves exactly to the end of the interval, which pins the boundary: at that instant a new
        // request is already allowed.
        _server.Clock.Advance(_server.Host.Options.SmsResendInterval);
        Assert.Equal(HttpStatusCode.OK, (await _server.GetAsync($"SMSRequestApi?number={Number}")).Status);
        Assert.Equal(2, _server.Sms.Sent.Count);
    }

    /// <summary>What happens to a code between its sending and a try; "right" sends the code that was sent.</summary>
    [Theory]
    [InlineData("nothing", "right", HttpStatusCode.OK)]
    [InlineData("nothing", "wrong", HttpStatusCode.NotFound)]
    [InlineData("used once", "right", HttpStatusCode.NotFound)]
    [InlineData("expired", "right", HttpStatusCode.NotFound)]
    [InlineData("four wrong tries", "right", HttpStatusCode.OK)]
    [InlineData("five wrong tries", "right", HttpStatusCode.NotFound)]
    [InlineData("replaced by a newer code", "right", HttpStatusCode.OK)]
    [InlineData("nothing", "\"right\"", HttpStatusCode.OK)]
    [InlineData("nothing", "null", HttpStatusCode.BadRequest)]
    [InlineData("nothing", "\"12ab\"", HttpStatusCode.BadRequest)]
    public async Task Code_redemption_table(string before, string attempt, HttpStatusCode expected)
    {
        await _server.GetAsync($"SMSRequestApi?number={Number}");
        string code = _server.Sms.LastCodeFor(Number);
        // The next code, kept to four digits: 0041 gives 0042, and 9999 wraps to 0000, so it
        // always differs from the right one.
        string wrong = ((int.Parse(code) + 1) % 10_000).ToString("D4");
        switch (before)
        {
            case "used once":
                Assert.Equal(HttpStatusCode.OK, (await Redeem(Number, "d", code)).Status);
                break;
            case "expired":
                // A code is already dead when its age equals the lifetime.
                _server.Clock.Advance(_server.Host.Options.SmsCodeLifetime);
                break;
            case "four wrong tries" or "five wrong tries":
                // Fixes the limit from both sides: after four wrong tries the right code still
                // works, after five it gets the same 404 as a wrong one.
                for (int i = 0; i < (before.StartsWith("four") ? 4 : 5); i++)
                    Assert.Equal(HttpStatusCode.NotFound, (await Redeem(Number, "d", wrong)).Status);
                break;
            case "replaced by a newer code":
                // Without this step the second request would be turned down as too early and no
                // newer code would exist.
                _server.Clock.Advance(_server.Host.Options.SmsResendInterval);
                await _server.GetAsync($"SMSRequestApi?number={Number}");
                // From here "right" means the newer code.
                code = _server.Sms.LastCodeFor(Number);
                break;
        }
        // The plain word becomes bare digits, which Redeem sends as a number. With quotes around
        // it the result is text such as "0042", which does not parse as an int and so goes out as
        // a JSON string with its zeros kept. The null and "12ab" rows contain neither word and
        // pass unchanged.
        var (status, text) = await Redeem(Number, "d", attempt.Replace("right", code).Replace("wrong", wrong));
        Assert.Equal(expected, status);
        if (expected == HttpStatusCode.OK)
            Assert.True(int.TryParse(text, out _), text);
    }

    [Fact]
    public async Task A_number_logs_into_one_account_which_starts_as_the_callers_guest()
    {
        int guest = await _server.NewGuestAsync("tablet");

        await _server.GetAsync($"SMSRequestApi?number={Number}");
        // The guest's token goes along, and that ties the number to the guest's existing account:
        // the reply is the same id.
        var (_, first) = await Redeem(Number, "tablet", _server.Sms.LastCodeFor(Number), _server.TokenOf(guest));
        Assert.Equal(guest.ToString(), first);
        // The account no longer counts as a guest. The helper sends the token it recorded from the
        // Redeem reply.
        Assert.Equal((HttpStatusCode.OK, "false"), await _server.GetAsync($"CheckGuestsPlayer?id={guest}"));

        _server.Clock.Advance(_server.Host.Options.SmsResendInterval);
        await _server.GetAsync($"SMSRequestApi?number={Number}");
        // Another device and no token, so the number alone must lead back to the account.
        var (_, again) = await Redeem(Number, "another-phone", _server.Sms.LastCodeFor(Number));
        Assert.Equal(first, again);
    }

    [Fact]
    public async Task Without_a_gateway_the_code_is_logged_only_where_the_operator_asked()
    {
        // With captureSms off the server has no SMS sender, which leaves the log as the place to
        // look.
        await using (var standalone = await TestServer.StartAsync(captureSms: false))
        {
            await standalone.GetAsync($"SMSRequestApi?number={Number}");
            var told = Assert.Single(standalone.Log.Lines, l => l.Contains(Number));
            // The line that mentions the number must not end in four digits, the place where the
            // code stands when logging is switched on.
            Assert.DoesNotMatch(@"\d{4}$", told);
        }

        await using var server = await TestServer.StartAsync(o => o.LogSmsCodes = true, captureSms: false);
        await server.GetAsync($"SMSRequestApi?number={Number}");

        var line = Assert.Single(server.Log.Lines, l => l.Contains(Number));
        // The logged line ends with the code, so its last four characters are redeemed to prove it
        // is the real one.
        string code = line[^4..];
        var (status, _) = await server.PostAsync("SmsCodeApi/SmsCodeApi",
            $$"""{"number":"{{Number}}","deviceId":"d","code":{{int.Parse(code)}}}""");
        Assert.Equal(HttpStatusCode.OK, status);
    }
}
