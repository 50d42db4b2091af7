/*
 * Checks that writes the server has answered are still there after it stops, whether by an orderly
 * shutdown or by SIGKILL. Each test starts a server on the instance's directory, writes through
 * it, ends it, then starts another on the same directory and reads the data back.
 * WriteAccountAsync makes the same account changes for the first two tests through whichever post
 * function it is given. The last test instead creates guests from many tasks at once and keeps a
 * list of those that were acknowledged.
 */
using System.Net;
using System.Text.Json;
using Xunit.Abstractions;

namespace Server.Tests.Api;

public sealed class DurabilityTests : IDisposable
{
    /// <summary>
    /// Outlives the individual servers of a test, which is what carries data from one to the next.
    /// The tests dispose their servers before xUnit calls Dispose, which deletes it.
    /// </summary>
    private readonly string _directory = TestServer.NewDirectory();
    private readonly ITestOutputHelper _output;

    public DurabilityTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => TestServer.DeleteDirectory(_directory);

    /// <summary>Writes through every kind of account change, and returns what a reader should then see.</summary>
    private static async Task<(int Id, string Profile)> WriteAccountAsync(Func<string, string?, Task<(HttpStatusCode, string)>> post)
    {
        // The order matters: the guest must exist before it can sign up. No token is passed here,
        // so the post function has to send the session itself.
        var (_, guest) = await post("GuestsCreator?deviceId=durable", "");
        int id = int.Parse(guest);
        Assert.Equal(HttpStatusCode.OK, (await post("SingIn?deviceId=durable",
            """{"Email":"durable@example.com","Username":"ماندگار","Password":"secret-1"}""")).Item1);
        // Renames the account after sign-up, so the profile returned below holds only if the later
        // of the two names was kept.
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
            // Two wins give the 10 cups expected after the restart, and the spent health brings 5
            // down to 4.
            first.Store.RecordMatchResult(id, won: true);
            first.Store.RecordMatchResult(id, won: true);
            Assert.True(first.Store.TrySpendHealth(id));
        }

        await using var second = await TestServer.StartAsync(directory: _directory);
        // Shows that the password survived, and comes before the profile reads, which need a
        // session; the empty token further down is refused.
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
            // Taken before the kill, to show below that the session itself outlives the process.
            token = process.Token;
            process.Kill(); // SIGKILL: no shutdown, no checkpoint
        }

        using var again = await ServerProcess.StartAsync(_directory);
        // The new process object has no token yet, so the read is refused; with the old token the
        // same read succeeds without a new login.
        Assert.Equal(HttpStatusCode.Unauthorized, (await again.GetAsync($"UserData?id={id}")).Item1);
        again.Token = token;
        Assert.Equal((HttpStatusCode.OK, expected), await again.GetAsync($"UserData?id={id}"));
        Assert.Equal((HttpStatusCode.OK, id.ToString()),
            await again.PostAsync("login", """{"email":"durable@example.com","password":"secret-1"}"""));
    }

    /// <summary>
    /// SIGKILL at a random moment while 16 clients make guest accounts as fast as they can; after each restart
    /// every account whose reply came back is there, with its session. Two kills in every run;
    /// HOKM_ATTACK_KILLS=25 for the long run.
    /// </summary>
    [Fact]
    public async Task Killing_the_server_during_writes_loses_no_acknowledged_one()
    {
        // An unset or non-numeric variable falls back to 2.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("HOKM_ATTACK_KILLS"), out int set) ? set : 2;
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(int Id, string Token)>();
        var random = new Random();
        // Raised far beyond what the writers can reach, so that rate limits don't turn their
        // requests away.
        string[] unlimited = ["--Server:RateLimits:SignUpPerMinute", "100000000", "--Server:RateLimits:AccountPerMinute", "100000000"];
        for (int kill = 0; kill < kills; kill++)
        {
            using var process = await ServerProcess.StartAsync(_directory, unlimited);
            using var stop = new CancellationTokenSource();
            // The tasks capture the loop's own kill variable, so they must all end before it is
            // incremented; WhenAll below sees to that.
            var writers = Enumerable.Range(0, 16).Select(w => Task.Run(async () =>
            {
                for (int n = 0; !stop.IsCancellationRequested; n++)
                {
                    try
                    {
                        using var reply = await process.Http.PostAsync($"GuestsCreator?deviceId=kill-{kill}-{w}-{n}", null);
                        // Counts a write only when both the id and the token came back. A guest
                        // whose reply was lost in the kill may or may not exist, and is not
                        // checked.
                        if (reply.StatusCode == HttpStatusCode.OK && reply.Headers.TryGetValues("X-Session-Token", out var token))
                            acknowledged.Add((int.Parse(await reply.Content.ReadAsStringAsync()), token.Single()));
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                    {
                        if (stop.IsCancellationRequested)
                            return; // the process is gone
                    }
                }
            })).ToList();
            // Kill only once writes are coming back, at a random moment after that.
            int before = acknowledged.Count;
            // Gives up waiting after 30 seconds, so a server that never answers cannot hang the
            // test.
            for (var deadline = DateTime.UtcNow.AddSeconds(30); acknowledged.Count == before && DateTime.UtcNow < deadline;)
                await Task.Delay(10);
            await Task.Delay(random.Next(0, 400));
            // Killed before the writers are told to stop; the other way round they could finish
            // first and leave no write in flight.
            process.Kill();
            stop.Cancel();
            await Task.WhenAll(writers);
        }

        using var again = await ServerProcess.StartAsync(_directory, unlimited);
        Assert.True(acknowledged.Count >= kills, $"{acknowledged.Count} writes acknowledged");
        var missing = new List<string>();
        foreach (var (id, token) in acknowledged)
        {
            // Each guest has its own session, so the token is switched before each check. A true
            // answer then proves that both account and session survived.
            again.Token = token;
            var answer = await again.GetAsync($"CheckGuestsPlayer?id={id}");
            if (answer != (HttpStatusCode.OK, "true"))
                missing.Add($"{id}: {answer}");
        }
        Assert.True(missing.Count == 0, $"{missing.Count} of {acknowledged.Count} lost: {string.Join("; ", missing.Take(5))}");
        _output.WriteLine($"{acknowledged.Count} acknowledged writes over {kills} kills, all found after the restart");
    }
}
