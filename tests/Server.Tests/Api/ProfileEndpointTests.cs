/*
 * Checks reading a profile, changing its name and refilling its health, with the refusals for ids
 * and bodies that are malformed or belong to no account. InitializeAsync runs for every test and
 * every row of a theory, so each begins with no accounts and id 1 is unknown unless the test
 * creates a guest. Health is spent directly through the store, as a match would do it, while
 * results are read back over HTTP.
 */
using System.Net;
using System.Text.Json;

namespace Server.Tests.Api;

public sealed class ProfileEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_new_guest_has_no_cups_full_health_and_a_guest_name()
    {
        int id = await _server.NewGuestAsync();
        var (status, text) = await _server.GetAsync($"UserData?id={id}");

        Assert.Equal(HttpStatusCode.OK, status);
        using var json = JsonDocument.Parse(text);
        // Compared as a sequence, so extra fields or another order fail as well.
        Assert.Equal(["cup", "health", "username"], json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, json.RootElement.GetProperty("cup").GetInt32());
        Assert.Equal(5, json.RootElement.GetProperty("health").GetInt32());
        Assert.StartsWith("مهمان", json.RootElement.GetProperty("username").GetString());
    }

    /// <summary>
    /// 99999999999 is all digits but exceeds the largest Int32, 2,147,483,647, so it counts as
    /// malformed. The last row decodes to "1 OR 1=1", which must be refused whole and not read as
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("UserData?id=1", HttpStatusCode.Unauthorized)]
    [InlineData("UserData?id=x", HttpStatusCode.BadRequest)]
    [InlineData("UserData?id=", HttpStatusCode.BadRequest)]
    [InlineData("UserData?id=99999999999", HttpStatusCode.BadRequest)]
    [InlineData("UserData?id=1%20OR%201=1", HttpStatusCode.BadRequest)]
    public async Task Profile_refuses_unknown_and_malformed_ids(string path, HttpStatusCode expected) =>
        Assert.Equal(expected, (await _server.GetAsync(path)).Status);

    /// <summary>
    /// A null in the last column means the name must stay as it was. Outer spaces are trimmed, 32
    /// characters pass and 33 do not. Characters that show nothing are refused when the name has
    /// nothing else, but accepted beside visible letters, as in the last row.
    /// </summary>
    [Theory]
    [InlineData("محمد‌رضا", HttpStatusCode.OK, "محمد‌رضا")] // with a zero-width non-joiner
    [InlineData("  Sara 2  ", HttpStatusCode.OK, "Sara 2")]
    [InlineData("abcdefghijabcdefghijabcdefghijab", HttpStatusCode.OK, "abcdefghijabcdefghijabcdefghijab")]
    [InlineData("abcdefghijabcdefghijabcdefghijabc", HttpStatusCode.BadRequest, null)]
    [InlineData("", HttpStatusCode.BadRequest, null)]
    [InlineData("two  spaces", HttpStatusCode.BadRequest, null)]
    [InlineData("line\nbreak", HttpStatusCode.BadRequest, null)]
    [InlineData("bidi\u202Eoverride", HttpStatusCode.BadRequest, null)]
    [InlineData("nul\0char", HttpStatusCode.BadRequest, null)]
    [InlineData("\u3164", HttpStatusCode.BadRequest, null)] // names that look blank
    [InlineData("\u115F\u1160", HttpStatusCode.BadRequest, null)]
    [InlineData("\u2800 \u2800", HttpStatusCode.BadRequest, null)]
    [InlineData("\u200C\u200D\u200C", HttpStatusCode.BadRequest, null)]
    [InlineData("\u0301\u064B", HttpStatusCode.BadRequest, null)]
    [InlineData("علی\u3164", HttpStatusCode.OK, "علی\u3164")]
    public async Task Name_change_table(string name, HttpStatusCode expected, string? stored)
    {
        int id = await _server.NewGuestAsync();
        // The guest name is given by the server, so it is read first to have something to compare
        // with after a refusal.
        var (_, before) = await _server.GetAsync($"UserData?id={id}");

        // The serializer escapes control characters, so the line break and the NUL arrive as valid
        // JSON and it is the name that gets refused, not the syntax.
        var body = JsonSerializer.Serialize(new { Id = id, Name = name });
        Assert.Equal(expected, (await _server.PostAsync("ChangeUserName", body)).Status);

        var (_, after) = await _server.GetAsync($"UserData?id={id}");
        string shown = JsonDocument.Parse(after).RootElement.GetProperty("username").GetString()!;
        Assert.Equal(stored ?? JsonDocument.Parse(before).RootElement.GetProperty("username").GetString(), shown);
    }

    /// <summary>
    /// Only the first row is a complete request, and it fails because account 1 does not exist. A
    /// missing id, an id that is text and JSON that is cut off all give 400, while the null row,
    /// which has no JSON to send, gives 415.
    /// </summary>
    [Theory]
    [InlineData("""{"Id":1,"Name":"Ali"}""", HttpStatusCode.Unauthorized)]
    [InlineData("""{"Name":"Ali"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Id":"abc","Name":"Ali"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Id":5,"Name":""", HttpStatusCode.BadRequest)]
    [InlineData(null, HttpStatusCode.UnsupportedMediaType)]
    public async Task Name_change_refuses_bad_bodies_and_unknown_accounts(string? body, HttpStatusCode expected) =>
        Assert.Equal(expected, (await _server.PostAsync("ChangeUserName", body)).Status);

    [Fact]
    public async Task Health_spent_by_matches_is_refilled_to_five()
    {
        int id = await _server.NewGuestAsync();
        for (int i = 0; i < 5; i++)
            Assert.True(_server.Store.TrySpendHealth(id));
        // With nothing left the store answers false and health stays at 0, as the next line
        // confirms; it does not go negative.
        Assert.False(_server.Store.TrySpendHealth(id));
        Assert.Contains("\"health\":0", (await _server.GetAsync($"UserData?id={id}")).Text);

        Assert.Equal(HttpStatusCode.OK, (await _server.PostAsync($"CompleteHealth?id={id}", "")).Status);
        Assert.Contains("\"health\":5", (await _server.GetAsync($"UserData?id={id}")).Text);
    }

    /// <summary>
    /// "zero" is a word and not a number, so it is refused as malformed before any account matters.
    /// </summary>
    [Theory]
    [InlineData("CompleteHealth?id=1", HttpStatusCode.Unauthorized)]
    [InlineData("CompleteHealth?id=zero", HttpStatusCode.BadRequest)]
    public async Task Health_refill_refuses_unknown_and_malformed_ids(string path, HttpStatusCode expected) =>
        Assert.Equal(expected, (await _server.PostAsync(path, "")).Status);
}
