using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Server.Accounts;
using Server.Hosting;

namespace Server.Tests.Api;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>Keeps every code the server sends instead of sending it.</summary>
internal sealed class CapturedSms : ISmsSender
{
    public ConcurrentQueue<(string Number, string Code)> Sent { get; } = new();

    public Task SendCodeAsync(string number, string code, CancellationToken cancellationToken)
    {
        Sent.Enqueue((number, code));
        return Task.CompletedTask;
    }

    public string LastCodeFor(string number) => Sent.Last(s => s.Number == number).Code;
}

/// <summary>Collects log lines of every category.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) => sink.Lines.Enqueue(formatter(state, exception));
    }
}

/// <summary>
/// A real server on 127.0.0.1 with a free port and a SQLite file in its own temporary directory. It keeps the
/// session token of every login reply it sees and, as the game does, sends the token of the account a request
/// names ("id=" in the query, "Id" in the body) unless the test gives one ("" for none).
/// </summary>
internal sealed partial class TestServer : IAsyncDisposable
{
    /// <summary>A Saturday noon in Tehran: inside a competition period that started that midnight.</summary>
    public static readonly DateTimeOffset Noon = new(2026, 1, 10, 12, 0, 0, TimeSpan.FromHours(3.5));

    private readonly bool _ownsDirectory;

    private TestServer(ServerHost host, string directory, bool ownsDirectory, ManualClock clock, CapturedSms sms,
        CapturedLog log)
    {
        Host = host;
        Directory = directory;
        _ownsDirectory = ownsDirectory;
        Clock = clock;
        Sms = sms;
        Log = log;
        Http = new HttpClient { BaseAddress = new Uri(host.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    public ServerHost Host { get; }
    public string Directory { get; }
    public ManualClock Clock { get; }
    public CapturedSms Sms { get; }
    public CapturedLog Log { get; }
    public HttpClient Http { get; }
    public AccountStore Store => Host.Accounts;

    /// <summary>The last session token handed out for each account id.</summary>
    public ConcurrentDictionary<int, string> Tokens { get; } = new();

    public string TokenOf(int id) => Tokens[id];

    public static string NewDirectory() =>
        System.IO.Directory.CreateTempSubdirectory("hokm-server-test-").FullName;

    /// <summary>Starts a server; with <paramref name="directory"/> it reuses that data directory and leaves it in place.</summary>
    public static async Task<TestServer> StartAsync(Action<ServerOptions>? change = null, string? directory = null,
        bool captureSms = true)
    {
        var clock = new ManualClock(Noon);
        var sms = new CapturedSms();
        var log = new CapturedLog();
        var options = new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDirectory = directory ?? NewDirectory(),
            Time = clock,
            SmsSender = captureSms ? sms : null,
            CompetitionStart = new DateTimeOffset(2025, 3, 22, 0, 0, 0, TimeSpan.FromHours(3.5)),
            CompetitionLength = TimeSpan.FromDays(7),
            // The tests come from one address; only the flood test counts requests.
            RateLimits = new RateLimitSettings { LoginPerMinute = 10_000, SignUpPerMinute = 10_000, SmsPerMinute = 10_000 },
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                logging.AddProvider(log);
            },
        };
        change?.Invoke(options);
        var host = ServerApp.Build(options);
        await host.StartAsync();
        return new TestServer(host, options.DataDirectory, directory is null, clock, sms, log);
    }

    public Task<(HttpStatusCode Status, string Text)> GetAsync(string path, string? token = null) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, path), token, path);

    /// <summary>POSTs <paramref name="json"/> as the game does: UTF-8 with "Content-Type" and "accept" application/json.</summary>
    public Task<(HttpStatusCode Status, string Text)> PostAsync(string path, string? json, string? token = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path);
        if (json is not null)
            request.Content = new StringContent(json, new UTF8Encoding(false), "application/json");
        request.Headers.Add("accept", "application/json");
        return SendAsync(request, token, path + " " + json);
    }

    public async Task<int> NewGuestAsync(string? deviceId = null)
    {
        var (status, text) = await PostAsync($"GuestsCreator?deviceId={deviceId ?? Guid.NewGuid().ToString("N")}", "");
        Assert.Equal(HttpStatusCode.OK, status);
        return int.Parse(text);
    }

    private async Task<(HttpStatusCode Status, string Text)> SendAsync(HttpRequestMessage request, string? token,
        string named)
    {
        using (request)
        {
            token ??= NamedId().Match(named) is { Success: true } m && int.TryParse(m.Groups[1].Value, out int id)
                      && Tokens.TryGetValue(id, out var own)
                ? own
                : null;
            if (!string.IsNullOrEmpty(token))
                request.Headers.Authorization = new("Bearer", token);
            using var response = await Http.SendAsync(request);
            string text = await response.Content.ReadAsStringAsync();
            if (response.Headers.TryGetValues("X-Session-Token", out var issued))
                Tokens[int.Parse(text)] = issued.Single();
            return (response.StatusCode, text);
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"(?:[?&]id=|""Id"":\s*)(\d+)")]
    private static partial System.Text.RegularExpressions.Regex NamedId();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.StopAsync();
        await Host.DisposeAsync();
        if (_ownsDirectory)
            DeleteDirectory(Directory);
    }

    public static void DeleteDirectory(string directory)
    {
        try
        {
            System.IO.Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
