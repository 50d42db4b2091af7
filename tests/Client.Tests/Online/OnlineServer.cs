/*
 * Runs the real game server inside the test process, so that client tests can talk to it over HTTP
 * and sockets. StartAsync builds the options, swaps in a match server without pauses and returns
 * once the host has started; GuestAsync then makes accounts through the HTTP side, and Matches
 * reaches the match server in the host's container. The instance owns the host, the HTTP client
 * and the data directory, and DisposeAsync releases all three.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Server.Accounts;
using Server.Hosting;
using Server.Match;

namespace Client.Tests.Online;

/// <summary>
/// Our game server on 127.0.0.1 with free ports and a SQLite file in a temporary directory; its computer players
/// act after <paramref name="botPlayDelay"/> (no pause by default) and fill a gathering after <paramref name="botWait"/>.
/// </summary>
public sealed class OnlineServer : IAsyncDisposable
{
    private readonly string _directory;
    private readonly HttpClient _http = new();

    private OnlineServer(ServerHost host, string directory)
    {
        Host = host;
        _directory = directory;
    }

    public ServerHost Host { get; }
    public string BaseUrl => Host.BaseUrl;
    public MatchServer Matches => Host.Services.GetRequiredService<MatchServer>();

    public static async Task<OnlineServer> StartAsync(TimeSpan? botWait = null, TimeSpan? botPlayDelay = null)
    {
        var directory = Directory.CreateTempSubdirectory("hokm-online-").FullName;
        var options = new ServerOptions
        {
            DataDirectory = directory,
            RateLimits = new RateLimitSettings { LoginPerMinute = 10_000, SignUpPerMinute = 10_000, SmsPerMinute = 10_000 },
            ConfigureLogging = logging => { logging.ClearProviders(); if (Environment.GetEnvironmentVariable("HOKM_TEST_SERVER_LOG") == "1") logging.AddConsole().SetMinimumLevel(LogLevel.Debug); },
        };
        // With the default of five minutes, no computer player joins a gathering during a short
        // test; a test about them passes a shorter wait.
        var wait = botWait ?? TimeSpan.FromMinutes(5);
        // The factory runs when the container first needs the match server, so accounts and logger
        // come from the host's own services. The logger may be absent.
        options.ConfigureServices = services => services.AddSingleton(provider => new MatchServer(new MatchServerOptions
        {
            Address = IPAddress.Loopback,
            BotWait = wait,
            BotHokmDelay = TimeSpan.Zero,
            DealPause = TimeSpan.Zero,
            BotPlayDelay = botPlayDelay ?? TimeSpan.Zero,
            TrickPause = TimeSpan.Zero,
            Seed = 1234,
        }, provider.GetRequiredService<IMatchAccounts>(), provider.GetService<ILogger<MatchServer>>()));
        var host = await ServerApp.StartEmbeddedAsync(options);
        return new OnlineServer(host, directory);
    }

    /// <summary>A guest account as a fresh device would make it: its id and session token.</summary>
    public async Task<(int Id, string Token)> GuestAsync(string deviceId)
    {
        using var reply = await _http.PostAsync($"{BaseUrl}GuestsCreator?deviceId={deviceId}", new StringContent(""));
        reply.EnsureSuccessStatusCode();
        // Single throws when the header carries no token or more than one.
        var token = reply.Headers.GetValues("X-Session-Token").Single();
        return (int.Parse(await reply.Content.ReadAsStringAsync()), token);
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        // The host stops before its data directory is deleted. A file still held then leaves the
        // directory behind instead of failing the test.
        await Host.DisposeAsync();
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }
}
