using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Server.Tests.Api;

public sealed partial class DurabilityTests : IDisposable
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

    /// <summary>The standalone server executable in a process of its own; requests carry the last session token it handed out.</summary>
    private sealed partial class ServerProcess : IDisposable
    {
        private readonly Process _process;
        private readonly HttpClient _http;

        private ServerProcess(Process process, string baseUrl)
        {
            _process = process;
            _http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
        }

        public static async Task<ServerProcess> StartAsync(string directory)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
            foreach (var arg in new[] { "--urls", "http://127.0.0.1:0", "--Server:DataDirectory", directory, "--Server:MatchPort", "0" })
                info.ArgumentList.Add(arg);
            info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            var process = Process.Start(info)!;
            var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m)
                    listening.TrySetResult(m.Groups[1].Value);
            };
            process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the server process ended"));
            process.EnableRaisingEvents = true;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                string url = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
                return new ServerProcess(process, url + "/");
            }
            catch
            {
                process.Kill();
                process.Dispose();
                throw;
            }
        }

        [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
        private static partial Regex Listening();

        /// <summary>The token requests carry: the last one a reply handed out.</summary>
        public string? Token { get; set; }

        public Task<(HttpStatusCode, string)> GetAsync(string path) =>
            SendAsync(new HttpRequestMessage(HttpMethod.Get, path));

        public Task<(HttpStatusCode, string)> PostAsync(string path, string? json) =>
            SendAsync(new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = json is null ? null : new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
            });

        private async Task<(HttpStatusCode, string)> SendAsync(HttpRequestMessage request)
        {
            using (request)
            {
                if (Token is not null)
                    request.Headers.Authorization = new("Bearer", Token);
                using var response = await _http.SendAsync(request);
                if (response.Headers.TryGetValues("X-Session-Token", out var issued))
                    Token = issued.Single();
                return (response.StatusCode, await response.Content.ReadAsStringAsync());
            }
        }

        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit();
        }

        public void Dispose()
        {
            _http.Dispose();
            if (!_process.HasExited)
                Kill();
            _process.Dispose();
        }
    }
}
