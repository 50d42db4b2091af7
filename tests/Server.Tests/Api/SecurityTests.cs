/*
 * Checks that SQL in a name stays plain text, that floods of logins, sign-ups and SMS requests end
 * in 429, and that oversized bodies are refused. Each test starts its own server, most with one
 * limit lowered so that a handful of requests is enough to cross it. The tests also look at what
 * must not change: other players' rows, other endpoints, and the stored name.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Server.Tests.Api;

public sealed class SecurityTests
{
    [Theory]
    [InlineData("'); DROP TABLE players;--")]
    [InlineData("Bob'); DELETE FROM players;--")]
    [InlineData("\" OR \"1\"=\"1")]
    [InlineData("'||(SELECT email FROM players)")]
    [InlineData("$1; UPDATE players SET cups=9")]
    public async Task Sql_in_a_name_is_stored_literally_and_does_nothing(string name)
    {
        await using var server = await TestServer.StartAsync();
        int bystander = await server.NewGuestAsync();
        // Gives the bystander 5 cups, a known row that a statement run from the name would delete
        // or alter.
        server.Store.RecordMatchResult(bystander, won: true);

        var (signUp, text) = await server.PostAsync($"SingIn?deviceId={Guid.NewGuid():N}",
            JsonSerializer.Serialize(new { Email = "bobby@example.com", Username = name, Password = "secret-1" }));
        Assert.Equal(HttpStatusCode.OK, signUp);
        int id = int.Parse(text);
        // The name is written twice, once by sign-up and once by the name change, so both ways
        // into the database are tried. The added 2 shows that the second write took effect.
        Assert.Equal(HttpStatusCode.OK,
            (await server.PostAsync("ChangeUserName", JsonSerializer.Serialize(new { Id = id, Name = name + "2" }))).Status);

        var profile = JsonDocument.Parse((await server.GetAsync($"UserData?id={id}")).Text).RootElement;
        Assert.Equal(name + "2", profile.GetProperty("username").GetString());
        // Would be 9 if the UPDATE in the last row had run.
        Assert.Equal(0, profile.GetProperty("cup").GetInt32());
        var table = JsonDocument.Parse((await server.GetAsync("GetCup")).Text).RootElement;
        // Both players are still listed, so neither the DROP nor the DELETE took effect.
        Assert.Equal(2, table.GetArrayLength());
        Assert.Equal(5, table[0].GetProperty("cup").GetInt32());
    }

    [Fact]
    public async Task A_login_flood_is_answered_429_while_other_requests_go_on()
    {
        await using var server = await TestServer.StartAsync(o => o.RateLimits.LoginPerMinute = 5);
        int id = await server.NewGuestAsync();
        // No account has this address, so each guess within the allowance is answered 404.
        const string wrong = """{"email":"victim@example.com","password":"guess"}""";

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++)
            statuses.Add((await server.PostAsync("login", wrong)).Status);

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.NotFound, 5).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)),
            statuses);
        // This is the first SMS code check, yet it is refused: it draws on the same allowance that
        // the logins used up.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.PostAsync("SmsCodeApi/SmsCodeApi",
            """{"number":"09120000000","deviceId":"d","code":1}""")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync($"UserData?id={id}")).Status);
    }

    [Theory]
    [InlineData("SingIn?deviceId=d")]
    [InlineData("GuestsCreator?deviceId=d")]
    public async Task Sign_up_and_guest_floods_are_answered_429(string path)
    {
        await using var server = await TestServer.StartAsync(o => o.RateLimits.SignUpPerMinute = 3);
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
            statuses.Add((await server.PostAsync(path, "{}")).Status);
        // The empty object may well be refused for other reasons, so the first three replies only
        // have to be something other than 429. Refused attempts count towards the limit too.
        Assert.DoesNotContain(HttpStatusCode.TooManyRequests, statuses.Take(3));
        Assert.All(statuses.Skip(3), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
    }

    [Fact]
    public async Task An_sms_flood_is_answered_429()
    {
        await using var server = await TestServer.StartAsync(o => o.RateLimits.SmsPerMinute = 2);
        var statuses = new List<HttpStatusCode>();
        // A different number each time keeps limits per number out of play, so only the address's
        // limit of 2 can stop the third request.
        for (int i = 0; i < 4; i++)
            statuses.Add((await server.GetAsync($"SMSRequestApi?number=0912000000{i}")).Status);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests],
            statuses);
        // The refused requests must not have sent a message either.
        Assert.Equal(2, server.Sms.Sent.Count);
    }

    /// <summary>Bodies over the limit, announced by length or streamed in chunks, are refused before they are read.</summary>
    [Theory]
    [InlineData("ChangeUserName", true)]
    [InlineData("ChangeUserName", false)]
    [InlineData("login", true)]
    [InlineData("SingIn?deviceId=d", false)]
    public async Task An_oversized_body_is_refused_with_413(string path, bool withLength)
    {
        await using var server = await TestServer.StartAsync();
        int id = await server.NewGuestAsync();
        // The name alone is 65,536 bytes, and the JSON around it makes the body a little larger.
        string json = JsonSerializer.Serialize(new { Id = id, Name = new string('a', 64 * 1024) });
        HttpContent content = withLength
            ? new StringContent(json, Encoding.UTF8, "application/json")
            : new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(json)));
        // StreamContent sets no content type by itself, and a request without one could be refused
        // for that instead of its size.
        if (!withLength)
            content.Headers.ContentType = new("application/json");

        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        // A memory stream has a known length, so HttpClient would announce it; asking for chunked
        // transfer leaves the length out.
        if (!withLength)
            request.Headers.TransferEncodingChunked = true;
        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // The account still has its guest name, so nothing of the refused body was applied.
        Assert.StartsWith("مهمان", JsonDocument.Parse((await server.GetAsync($"UserData?id={id}")).Text)
            .RootElement.GetProperty("username").GetString());
    }
}
