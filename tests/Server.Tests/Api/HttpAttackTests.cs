/*
 * Sends abusive traffic to a test server and checks both where it is cut off and what still gets
 * through. Client sockets bound to different loopback addresses keep limits per address apart from
 * limits per phone number. The server's clock is moved by hand, so hourly and daily allowances can
 * run out and return without waiting. Each test starts its own server, so no allowance used up in
 * one test carries over to another.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Server.Tests.Api;

/// <summary>Attacks that once worked against the HTTP API, tried on loopback, many of them from many addresses.</summary>
public sealed class HttpAttackTests
{
    /// <summary>An HTTP client whose connections come from <paramref name="from"/> (any of 127.0.0.0/8).</summary>
    private static HttpClient From(TestServer server, IPAddress from) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Binding before connecting fixes the source address the server sees; port 0 lets
                // the system pick the port.
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // From here the stream owns the socket and closes it, so the catch below only has
                // to clean up after a failed bind or connect.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    {
        BaseAddress = server.Http.BaseAddress,
    };

    private static IPAddress Source(int i) => new([127, 0, 2, (byte)(i + 1)]);

    private static StringContent Json(string json) => new(json, new UTF8Encoding(false), "application/json");

    [Fact]
    public async Task Guessing_an_sms_code_from_many_addresses_stops_at_the_numbers_daily_allowance()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // One address makes four guesses and one SMS request in the loop, below both of these
            // limits, so a 429 there has to come from a limit on the number.
            o.RateLimits.LoginPerMinute = 5;
            o.RateLimits.SmsPerMinute = 2;
        });
        const string number = "09121234567";
        var options = server.Host.Options;
        var statuses = new List<HttpStatusCode>();
        var asked = new List<HttpStatusCode>();
        string code = "";
        // Each address stays inside its own limits; only the number's limits can stop this.
        for (int source = 0; source < 40; source++)
        {
            using var http = From(server, Source(source));
            using (var request = await http.GetAsync($"SMSRequestApi?number={number}"))
                asked.Add(request.StatusCode);
            // When a request is refused, the last code sent stays in use and guessing goes on
            // against it. The first request has to succeed, since parsing the initial empty string
            // would throw.
            if (asked[^1] == HttpStatusCode.OK)
                code = server.Sms.LastCodeFor(number);
            for (int guess = 0; guess < 4; guess++)
            {
                // Offsets 1 to 4 modulo 10,000 never land on the code itself: for 9998 the guesses
                // are 9999, 0, 1 and 2.
                int wrong = (int.Parse(code) + 1 + guess) % 10_000;
                using var reply = await http.PostAsync("SmsCodeApi/SmsCodeApi",
                    Json($$"""{"number":"{{number}}","deviceId":"attacker","code":{{wrong}}}"""));
                statuses.Add(reply.StatusCode);
            }
            // Passes the resend wait, so the next address is not refused merely for asking too
            // soon.
            server.Clock.Advance(options.SmsResendInterval);
        }

        Assert.Equal(options.SmsCodesPerNumberPerHour, asked.Count(s => s == HttpStatusCode.OK));
        // The loop makes 160 guesses. Exactly the daily allowance of them is answered 404 and
        // everything after that position 429, which together prove that the 404s all come first.
        Assert.Equal(options.SmsWrongCodesPerNumberPerDay, statuses.Count(s => s == HttpStatusCode.NotFound));
        Assert.All(statuses.Skip(options.SmsWrongCodesPerNumberPerDay), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
        // Not even the right code is taken for the rest of the day.
        server.Clock.Advance(TimeSpan.FromHours(1));
        using (var owner = From(server, Source(200)))
        {
            // A new code is sent again once the hour has passed, yet checking it is still refused:
            // the allowance for codes sent and the one for wrong guesses run out and recover
            // separately.
            Assert.Equal(HttpStatusCode.OK, (await owner.GetAsync($"SMSRequestApi?number={number}")).StatusCode);
            string right = server.Sms.LastCodeFor(number);
            using var reply = await owner.PostAsync("SmsCodeApi/SmsCodeApi",
                Json($$"""{"number":"{{number}}","deviceId":"owner","code":{{int.Parse(right)}}}"""));
            Assert.Equal(HttpStatusCode.TooManyRequests, reply.StatusCode);
        }
        // A further day lifts the block on guesses, and the same owner can then sign in with a
        // fresh code.
        server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync($"SMSRequestApi?number={number}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("SmsCodeApi/SmsCodeApi",
            $$"""{"number":"{{number}}","deviceId":"owner","code":{{int.Parse(server.Sms.LastCodeFor(number))}}}""")).Status);
    }

    [Fact]
    public async Task Guessing_ids_finds_nothing_and_is_answered_429_after_the_accounts_allowance()
    {
        await using var server = await TestServer.StartAsync(o => o.RateLimits.AccountPerMinute = 6);
        int real = await server.NewGuestAsync();
        string[] paths = ["CheckGuestsPlayer", "UserData", "GetYourRank", "GetMatchRank", "CompleteHealth"];
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 40; i++)
        {
            // Request 2 asks GetYourRank for the real account, as 2 % 5 picks the third path; the
            // others use ids from 1,000,000 up, which no account has.
            string path = $"{paths[i % paths.Length]}?id={(i == 2 ? real : 1_000_000 + i)}";
            // The empty token leaves the request without a valid session, so the real id has to be
            // refused as well. CompleteHealth is the one path here that takes a POST.
            statuses.Add((path.StartsWith("Complete", StringComparison.Ordinal)
                ? await server.PostAsync(path, "", token: "")
                : await server.GetAsync(path, token: "")).Status);
        }
        // A real id and a made-up one get the same answer; then the address is cut off (a refill of the
        // allowance every 10 s may let one more through).
        Assert.All(statuses.Take(6), s => Assert.Equal(HttpStatusCode.Unauthorized, s));
        Assert.All(statuses, s => Assert.Contains(s, new[] { HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests }));
        // Six of the 40 pass, leaving 34 refused; one or two refills during a slow run bring that
        // down to 33 or 32.
        Assert.InRange(statuses.Count(s => s == HttpStatusCode.TooManyRequests), 32, 34);
    }

    [Fact]
    public async Task A_sign_up_storm_is_answered_503_with_retry_after_beyond_the_hashing_pool_while_other_requests_go_on()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // One worker and a queue of two are far too few for 40 sign-ups at once, so some must
            // be turned away.
            o.PasswordHashWorkers = 1;
            o.PasswordHashQueue = 2;
        });
        int id = await server.NewGuestAsync();
        // ToList starts all the requests at once. Without it the query would stay lazy and the
        // probe below would run before the storm instead of during it.
        var storm = Enumerable.Range(0, 40).Select(async i =>
        {
            using var reply = await server.Http.PostAsync($"SingIn?deviceId=storm{i}",
                Json($$"""{"Email":"storm{{i}}@example.com","Username":"طوفان","Password":"secret-{{i}}"}"""));
            return (reply.StatusCode, reply.Headers.RetryAfter?.Delta);
        }).ToList();
        var probe = await server.GetAsync($"UserData?id={id}");
        // WhenAll keeps the order of the tasks, so an index into replies is also the number in
        // that account's e-mail and password, which the login at the end relies on.
        var replies = await Task.WhenAll(storm);

        Assert.Equal(HttpStatusCode.OK, probe.Status);
        Assert.Contains(replies, r => r.StatusCode == HttpStatusCode.OK);
        Assert.Contains(replies, r => r.StatusCode == HttpStatusCode.ServiceUnavailable);
        Assert.All(replies, r => Assert.True(r.StatusCode == HttpStatusCode.OK
            || (r.StatusCode == HttpStatusCode.ServiceUnavailable && r.Delta == TimeSpan.FromSeconds(1)), r.ToString()));
        // A login later is hashed as before.
        var signedUp = Array.FindIndex(replies, r => r.StatusCode == HttpStatusCode.OK);
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("login",
            $$"""{"email":"storm{{signedUp}}@example.com","password":"secret-{{signedUp}}"}""")).Status);
    }

    [Fact]
    public async Task Health_refills_come_no_faster_than_a_video_and_only_below_five()
    {
        await using var server = await TestServer.StartAsync();
        int id = await server.NewGuestAsync();
        // Brings health from 5 to 4, so that the first refill has something to do.
        Assert.True(server.Store.TrySpendHealth(id));
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
        {
            statuses.Add((await server.PostAsync($"CompleteHealth?id={id}", "")).Status);
            // Spending after each try keeps health below five, so the later refusals come from the
            // interval. Health goes 4, refilled to 5, then 4, 3, 2, 1 and 0.
            Assert.True(server.Store.TrySpendHealth(id));
        }
        Assert.Equal([HttpStatusCode.OK, .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 4)], statuses);
        Assert.Equal(0, (await server.Store.ProfileAsync(id))!.Health);
        server.Clock.Advance(server.Host.Options.HealthRefillInterval);
        Assert.Equal((HttpStatusCode.OK, "5"), await server.PostAsync($"CompleteHealth?id={id}", ""));
    }
}
