/*
 * Exercises guest creation, the guest check, sign-up and login over HTTP, pinning the status and
 * often the exact body for good and bad input. Each test case starts a server in InitializeAsync
 * and stops it in DisposeAsync, so a case sets up the accounts it needs itself. Tests that act for
 * an existing guest create it first and pass the token from TokenOf with the next request, since
 * the token, not the device id, ties a request to that guest. A few tests go past HTTP, to the
 * store or the database file.
 */
using System.Net;

namespace Server.Tests.Api;

public sealed class AccountEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body; a constructor could not
    /// await the start.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// A missing, empty or blank device id (%20%20 is two spaces) is refused, and so is one holding
    /// a control character (%01).
    /// </summary>
    [Theory]
    [InlineData("GuestsCreator?deviceId=3f9a0c1e-android", HttpStatusCode.OK)]
    [InlineData("GuestsCreator?deviceId=", HttpStatusCode.BadRequest)]
    [InlineData("GuestsCreator", HttpStatusCode.BadRequest)]
    [InlineData("GuestsCreator?deviceId=%20%20", HttpStatusCode.BadRequest)]
    [InlineData("GuestsCreator?deviceId=a%01b", HttpStatusCode.BadRequest)]
    public async Task Guest_creation_answers_a_decimal_id_or_refuses_a_bad_device_id(string path, HttpStatusCode expected)
    {
        var (status, text) = await _server.PostAsync(path, "");
        Assert.Equal(expected, status);
        if (expected == HttpStatusCode.OK)
            Assert.True(int.TryParse(text, out int id) && id > 0, text);
    }

    [Fact]
    public async Task A_device_id_alone_gives_a_new_guest_and_the_guests_token_gives_it_back()
    {
        int first = await _server.NewGuestAsync("device-a");
        // Read before the request that sends it, because that request gives the guest a new token
        // and the last line compares the two.
        string token = _server.TokenOf(first);
        // Knowing the device id is not enough to get the guest back: without its token the same id
        // makes another guest.
        Assert.NotEqual(first, await _server.NewGuestAsync("device-a"));
        Assert.Equal((HttpStatusCode.OK, first.ToString()),
            await _server.PostAsync("GuestsCreator?deviceId=device-a", "", token));
        Assert.NotEqual(token, _server.TokenOf(first)); // a new token for the same guest
    }

    [Fact]
    public async Task With_id_only_clients_let_in_a_device_gets_its_guest_back()
    {
        // Needs a server of its own, since the shared one is started without AllowIdOnly.
        await using var server = await TestServer.StartAsync(o => o.AllowIdOnly = true);
        int first = await server.NewGuestAsync("device-a");
        Assert.Equal(first, await server.NewGuestAsync("device-a"));
        Assert.NotEqual(first, await server.NewGuestAsync("device-b"));
    }

    [Fact]
    public async Task Guest_check_is_true_for_a_guest_and_false_once_the_account_has_an_email()
    {
        int id = await _server.NewGuestAsync("phone-1");
        Assert.Equal((HttpStatusCode.OK, "true"), await _server.GetAsync($"CheckGuestsPlayer?id={id}"));

        // The guest's token goes along, so sign-up adds the email to this guest and answers with
        // the same id.
        var (status, text) = await _server.PostAsync("SingIn?deviceId=phone-1",
            """{"Email":"guest@example.com","Username":"سارا","Password":"secret-1"}""", _server.TokenOf(id));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(id.ToString(), text); // the guest became the registered account
        Assert.Equal((HttpStatusCode.OK, "false"), await _server.GetAsync($"CheckGuestsPlayer?id={id}"));
    }

    /// <summary>
    /// No guest is made here, so id 1 is well formed but has no session, which gives 401. Ids that
    /// are not numbers, are negative or are missing give 400.
    /// </summary>
    [Theory]
    [InlineData("CheckGuestsPlayer?id=1", HttpStatusCode.Unauthorized)]
    [InlineData("CheckGuestsPlayer?id=abc", HttpStatusCode.BadRequest)]
    [InlineData("CheckGuestsPlayer?id=-4", HttpStatusCode.BadRequest)]
    [InlineData("CheckGuestsPlayer", HttpStatusCode.BadRequest)]
    public async Task Guest_check_refuses_unknown_and_malformed_ids(string path, HttpStatusCode expected) =>
        Assert.Equal(expected, (await _server.GetAsync(path)).Status);

    [Theory]
    [InlineData("""{"Email":"new@example.com","Username":"علی رضا","Password":"secret-1"}""", HttpStatusCode.OK)]
    [InlineData("""{"email":"  lower@example.com ","username":"Ali","password":"secret-1"}""", HttpStatusCode.OK)]
    [InlineData("""{"Email":"TAKEN@Example.com","Username":"Ali","Password":"secret-1"}""", HttpStatusCode.UnprocessableEntity)]
    [InlineData("""{"Email":"name@example.","Username":"Ali","Password":"secret-1"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Email":"Ali <ali@example.com>","Username":"Ali","Password":"secret-1"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Email":"not an address","Username":"Ali","Password":"secret-1"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Email":"n1@example.com","Username":"   ","Password":"secret-1"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Email":"n2@example.com","Username":"abcdefghijabcdefghijabcdefghijabc","Password":"secret-1"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Email":"n3@example.com","Username":"a\u202Eb","Password":"secret-1"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Email":"n4@example.com","Username":"a\tb","Password":"secret-1"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Email":"n5@example.com","Username":"Ali","Password":"12345"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Email":"n6@example.com","Username":"Ali"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Email":"n7@example.com",""", HttpStatusCode.BadRequest)]
    [InlineData("""[1,2,3]""", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task Sign_up_table(string body, HttpStatusCode expected)
    {
        await _server.PostAsync("SingIn?deviceId=first", """{"Email":"taken@example.com","Username":"Ali","Password":"secret-1"}""");

        // A fresh device id and no token, so the request cannot act for the account made above.
        var (status, text) = await _server.PostAsync($"SingIn?deviceId={Guid.NewGuid():N}", body);
        Assert.Equal(expected, status);
        if (expected == HttpStatusCode.OK)
            Assert.True(int.TryParse(text, out _), text);
    }

    /// <summary>
    /// The body would be valid by itself, which leaves the empty device id as the reason for the
    /// refusal.
    /// </summary>
    [Fact]
    public async Task Sign_up_without_a_device_id_is_refused() =>
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.PostAsync("SingIn?deviceId=",
            """{"Email":"x@example.com","Username":"Ali","Password":"secret-1"}""")).Status);

    [Fact]
    public async Task A_guest_that_signs_up_keeps_its_cups_and_takes_the_new_name()
    {
        int id = await _server.NewGuestAsync("keeper");
        // Recorded straight in the store, since the test needs only the result of a win: 5 cups.
        _server.Store.RecordMatchResult(id, won: true);

        await _server.PostAsync("SingIn?deviceId=keeper", """{"Email":"k@example.com","Username":"نگار","Password":"secret-1"}""",
            _server.TokenOf(id));

        // The body is compared as a whole string, so property names and their order are part of
        // what clients rely on. The new name also proves that the sign-up above, whose reply is
        // not checked, went through.
        Assert.Equal((HttpStatusCode.OK, """{"cup":5,"health":5,"username":"نگار"}"""),
            await _server.GetAsync($"UserData?id={id}"));
    }

    /// <summary>
    /// The email ignores case and outer spaces, while the password is case-sensitive. An unknown
    /// email, a wrong password and a missing one share the same 404, so the reply does not tell
    /// which part failed; only a body that is not JSON gives 400. Text with SQL quotes must be
    /// treated as an ordinary value that matches no account.
    /// </summary>
    [Theory]
    [InlineData("""{"email":"player@example.com","password":"right-one"}""", HttpStatusCode.OK)]
    [InlineData("""{"email":" PLAYER@example.com","password":"right-one"}""", HttpStatusCode.OK)]
    [InlineData("""{"Email":"player@example.com","Password":"right-one"}""", HttpStatusCode.OK)]
    [InlineData("""{"email":"player@example.com","password":"Right-one"}""", HttpStatusCode.NotFound)]
    [InlineData("""{"email":"player@example.com","password":""}""", HttpStatusCode.NotFound)]
    [InlineData("""{"email":"nobody@example.com","password":"right-one"}""", HttpStatusCode.NotFound)]
    [InlineData("""{"email":"player@example.com' OR '1'='1","password":"x"}""", HttpStatusCode.NotFound)]
    [InlineData("""{"email":"player@example.com","password":"' OR '1'='1' --"}""", HttpStatusCode.NotFound)]
    [InlineData("""{"email":"player@example.com"}""", HttpStatusCode.NotFound)]
    [InlineData("""not json""", HttpStatusCode.BadRequest)]
    public async Task Login_table(string body, HttpStatusCode expected)
    {
        // Sign-up answers with the account's id, and a successful login must give that same id
        // back.
        var (_, registered) = await _server.PostAsync("SingIn?deviceId=login-device",
            """{"Email":"player@example.com","Username":"Ali","Password":"right-one"}""");

        var (status, text) = await _server.PostAsync("login", body);
        Assert.Equal(expected, status);
        if (expected == HttpStatusCode.OK)
            Assert.Equal(registered, text);
    }

    [Fact]
    public async Task Passwords_are_stored_only_as_salted_hashes()
    {
        // Both accounts share one password, so equal hashes would show that no separate salt went
        // into each.
        foreach (var device in new[] { "hash-1", "hash-2" })
            await _server.PostAsync($"SingIn?deviceId={device}",
                $$"""{"Email":"{{device}}@example.com","Username":"Ali","Password":"same-secret"}""");

        // Reads the file while the server still runs. Read-only mode keeps the test from changing
        // it, and without pooling the file handle is released when the connection closes instead
        // of staying open in the pool.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(_server.Directory, "server.db")};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // The pattern picks out just the two accounts made above, by their email prefix.
        command.CommandText = "SELECT password_hash FROM players WHERE email LIKE 'hash-%' ORDER BY email";
        var hashes = new List<string>();
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                hashes.Add(reader.GetString(0));

        Assert.Equal(2, hashes.Count);
        Assert.All(hashes, h => Assert.DoesNotContain("same-secret", h));
        Assert.NotEqual(hashes[0], hashes[1]);
    }
}
