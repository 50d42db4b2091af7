/*
 * Checks over real HTTP that a request naming an account needs that account's current session
 * token, and how the guest, sign-up, login and SMS replies issue one. xUnit builds a new instance
 * for each test case, so InitializeAsync gives it a server with its own data directory and
 * DisposeAsync takes that down again. Requests travel two ways: Send goes through the server
 * helper, which fills in the named account's token when given null, while Raw uses the bare
 * HttpClient, which exposes the response headers and leaves the helper's token list untouched.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Server.Tests.Api;

/// <summary>Session tokens: handed out by every login reply, needed by every request that names an account.</summary>
public sealed class SessionTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Rows of method, path and body, where {0} stands for the account id. GET rows have a null
    /// body, which Send never reads for them.
    /// </summary>
    public static TheoryData<string, string, string?> Requests => new()
    {
        { "GET", "UserData?id={0}", null },
        { "GET", "CheckGuestsPlayer?id={0}", null },
        { "GET", "GetYourRank?id={0}", null },
        { "GET", "GetMatchRank?id={0}", null },
        { "POST", "CompleteHealth?id={0}", "" },
        { "POST", "ChangeUserName", """{"Id":{0},"Name":"دزد"}""" },
    };

    private Task<(HttpStatusCode Status, string Text)> Send(string method, string path, string? body, int id,
        string token)
    {
        // Replace rather than string.Format, because the braces of the JSON body would be taken
        // for format items.
        string at = path.Replace("{0}", id.ToString());
        return method == "GET" ? _server.GetAsync(at, token) : _server.PostAsync(at, body!.Replace("{0}", id.ToString()), token);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_request_naming_an_id_needs_that_accounts_token(string method, string path, string? body)
    {
        int victim = await _server.NewGuestAsync();
        int attacker = await _server.NewGuestAsync();
        string right = _server.TokenOf(victim);

        // Four tokens that must fail: none at all ("" sends no header), a malformed one, a valid
        // one of another account, and the right one with its last character swapped, A becoming B
        // and anything else becoming A.
        foreach (string token in new[] { "", "not-a-token", _server.TokenOf(attacker), right[..^1] + (right[^1] == 'A' ? 'B' : 'A') })
        {
            var (status, _) = await Send(method, path, body, victim, token);
            Assert.Equal(HttpStatusCode.Unauthorized, status);
        }
        // The refused calls must also have changed nothing: after the ChangeUserName row the name
        // still has its guest prefix. This has to come before the accepted call below, which
        // really renames the account.
        Assert.StartsWith("مهمان", Name(await _server.GetAsync($"UserData?id={victim}")));
        Assert.Equal(HttpStatusCode.OK, (await Send(method, path, body, victim, right)).Status);
    }

    [Fact]
    public async Task Every_login_reply_carries_a_fresh_token_and_keeps_its_body()
    {
        const string number = "09121112233";
        using var guest = await Raw(HttpMethod.Post, "GuestsCreator?deviceId=tok", null);
        int id = int.Parse(await guest.Content.ReadAsStringAsync());
        // Raw does not record tokens in the server helper, so this one is kept by hand for the
        // sign-up and for the check after the login.
        string first = Token(guest);
        using var signUp = await Raw(HttpMethod.Post, "SingIn?deviceId=tok",
            """{"Email":"tok@example.com","Username":"Ali","Password":"secret-1"}""", first);
        using var login = await Raw(HttpMethod.Post, "login", """{"email":"tok@example.com","password":"secret-1"}""");
        await _server.GetAsync($"SMSRequestApi?number={number}");
        // The code goes through int.Parse because a JSON number may not start with zeros: "0042"
        // is sent as 42. No token is sent, so the guest account is not the one that gets the
        // number.
        using var sms = await Raw(HttpMethod.Post, "SmsCodeApi/SmsCodeApi",
            $$"""{"number":"{{number}}","deviceId":"tok","code":{{int.Parse(_server.Sms.LastCodeFor(number))}}}""");

        var tokens = new[] { guest, signUp, login, sms }.Select(Token).ToList();
        // Signing up with the guest's token keeps the guest's id, and the later login by email
        // leads to the same account.
        Assert.Equal(id.ToString(), await signUp.Content.ReadAsStringAsync());
        Assert.Equal(id.ToString(), await login.Content.ReadAsStringAsync());
        Assert.True(int.TryParse(await sms.Content.ReadAsStringAsync(), out _));
        // 43 URL-safe base64 characters are what 32 bytes take without padding: 256 bits / 6
        // rounds up to 43.
        Assert.All(tokens, t => Assert.Matches("^[A-Za-z0-9_-]{43}$", t));
        Assert.Equal(4, tokens.Distinct().Count());

        // The login replaced the tokens before it; the SMS account is another one.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.GetAsync($"UserData?id={id}", first)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.GetAsync($"UserData?id={id}", tokens[1])).Status);
        // tokens[2] is from the login, the latest one for this id; the SMS login that followed
        // must not have ended it.
        Assert.Equal(HttpStatusCode.OK, (await _server.GetAsync($"UserData?id={id}", tokens[2])).Status);
    }

    [Fact]
    public async Task Only_the_hash_of_a_token_is_stored()
    {
        int id = await _server.NewGuestAsync();
        string token = _server.TokenOf(id);

        // Reads the server's file while it is running. Without pooling the connection really
        // closes on dispose, so no handle is left on the file when the directory is deleted.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(_server.Directory, "server.db")};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // All columns are read, so a token stored under any column name would show up.
        command.CommandText = "SELECT * FROM players";
        var cells = new List<string>();
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                for (int i = 0; i < reader.FieldCount; i++)
                    cells.Add(reader.GetValue(i).ToString()!);

        Assert.DoesNotContain(cells, c => c.Contains(token));
        // The stored form is the lower-case hex SHA-256 of the token's UTF-8 text, and it must
        // fill a whole cell.
        Assert.Contains(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token))), cells);
    }

    [Fact]
    public async Task A_device_id_alone_takes_over_nobodys_guest()
    {
        int victim = await _server.NewGuestAsync("victim-device");
        // The empty token keeps the helper from sending a header, so the device id is the one link
        // to the existing guest. Sign-up still succeeds, but under a new id.
        var (status, text) = await _server.PostAsync("SingIn?deviceId=victim-device",
            """{"Email":"thief@example.com","Username":"دزد","Password":"secret-1"}""", "");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.NotEqual(victim.ToString(), text);
        Assert.Equal((HttpStatusCode.OK, "true"), await _server.GetAsync($"CheckGuestsPlayer?id={victim}"));
    }

    [Fact]
    public async Task Id_only_clients_are_let_in_by_setting_but_a_wrong_token_is_still_refused()
    {
        // The setting is applied while the options are built, so this test starts a second server
        // instead of using the shared one.
        await using var server = await TestServer.StartAsync(o => o.AllowIdOnly = true);
        int id = await server.NewGuestAsync();
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync($"UserData?id={id}", "")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync($"CompleteHealth?id={id}", "", "")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.GetAsync($"UserData?id={id}", "wrong")).Status);
    }

    /// <summary>
    /// Sends without the helper's automatic token: null here means no Authorization header. It
    /// insists on 200 and returns the response undisposed, so the caller owns it. The body has been
    /// buffered by then and can still be read after the request is disposed.
    /// </summary>
    private async Task<HttpResponseMessage> Raw(HttpMethod method, string path, string? json, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path)
        {
            Content = new StringContent(json ?? "", new UTF8Encoding(false), "application/json"),
        };
        if (token is not null)
            request.Headers.Authorization = new("Bearer", token);
        var response = await _server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return response;
    }

    /// <summary>
    /// Throws when the header is missing or appears more than once, so reading the token is itself
    /// a check.
    /// </summary>
    private static string Token(HttpResponseMessage response) => response.Headers.GetValues("X-Session-Token").Single();

    private static string Name((HttpStatusCode Status, string Text) reply) =>
        JsonDocument.Parse(reply.Text).RootElement.GetProperty("username").GetString()!;
}
