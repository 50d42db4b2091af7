using System.Net;
using System.Text.Json;

namespace Server.Tests.Api;

public sealed class DurabilityTests : IDisposable
{
    private readonly string _directory = TestServer.NewDirectory();

    public void Dispose() => TestServer.DeleteDirectory(_directory);

    /// <summary>Writes through every kind of account change, and returns what a reader should then see.</summary>
    private static async Task<(int Id, string Profile)> WriteAccountAsync(Func<string, string?, Task<(HttpStatusCode, string)>> post)
    {
        var (_, guest) = await post("GuestsCreator?deviceId=durable", "");
        int id = int.Parse(guest);
        Assert.Equal(HttpStatusCode.OK, (await post("SingIn?deviceId=durable",
            """{"Email":"durable@example.com","Username":"ماندگار","Password":"secret-1"}""")).Item1);
        Assert.Equal(HttpStatusCode.OK,
            (await post("ChangeUserName", JsonSerializer.Serialize(new { Id = id, Name = "ماندگار ۲" }))).Item1);
        Assert.Equal(HttpStatusCode.OK, (await post($"CompleteHealth?id={id}", "")).Item1);
        return (id, """{"cup":0,"health":5,"username":"ماندگار ۲"}""");
    }

    [Fact]
    public async Task A_restarted_server_keeps_accounts_cups_and_health()
    {
        int id;
        await using (var first = await TestServer.StartAsync(directory: _directory))
        {
            // One account: every request acts for it with its latest token.
            (id, _) = await WriteAccountAsync((path, json) =>
                first.PostAsync(path, json, first.Tokens.Values.SingleOrDefault() ?? ""));
            first.Store.RecordMatchResult(id, won: true);
            first.Store.RecordMatchResult(id, won: true);
            Assert.True(first.Store.TrySpendHealth(id));
        }

        await using var second = await TestServer.StartAsync(directory: _directory);
        Assert.Equal((HttpStatusCode.OK, id.ToString()),
            await second.PostAsync("login", """{"email":"durable@example.com","password":"secret-1"}"""));
        Assert.Equal((HttpStatusCode.OK, """{"cup":10,"health":4,"username":"ماندگار ۲"}"""),
            await second.GetAsync($"UserData?id={id}"));
        Assert.Equal(HttpStatusCode.Unauthorized, (await second.GetAsync($"UserData?id={id}", token: "")).Status);
        Assert.Equal((HttpStatusCode.OK, """[{"name":"ماندگار ۲","avatar":0,"cup":10}]"""),
            await second.GetAsync("GetMatchCup"));
    }

    [Fact]
    public async Task A_killed_server_process_loses_no_answered_write()
    {
        int id;
        string expected;
        string? token;
        using (var process = await ServerProcess.StartAsync(_directory))
        {
            (id, expected) = await WriteAccountAsync(process.PostAsync);
            token = process.Token;
            process.Kill(); // SIGKILL: no shutdown, no checkpoint
        }

        using var again = await ServerProcess.StartAsync(_directory);
        Assert.Equal(HttpStatusCode.Unauthorized, (await again.GetAsync($"UserData?id={id}")).Item1);
        again.Token = token;
        Assert.Equal((HttpStatusCode.OK, expected), await again.GetAsync($"UserData?id={id}"));
        Assert.Equal((HttpStatusCode.OK, id.ToString()),
            await again.PostAsync("login", """{"email":"durable@example.com","password":"secret-1"}"""));
    }
}
