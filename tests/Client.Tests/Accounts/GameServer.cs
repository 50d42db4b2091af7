/*
 * Runs the real server inside the test process, so client tests exercise true requests and
 * storage. StartAsync builds the options, starts the host and hands both host and code catcher to
 * the private constructor; tests then read BaseUrl to connect, Host to prepare accounts directly
 * and Codes to learn what an SMS would have said.
 */
using System.Collections.Concurrent;
using Server.Accounts;
using Server.Hosting;

namespace Client.Tests.Accounts;

/// <summary>Our game server on loopback with its SQLite file in a private folder; SMS codes are caught, not sent.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly Services.TempDir _dir = new();

    private GameServer(ServerHost host, CodeCatcher codes)
    {
        Host = host;
        Codes = codes;
    }

    public ServerHost Host { get; }
    public CodeCatcher Codes { get; }
    public string BaseUrl => Host.BaseUrl;

    public static async Task<GameServer> StartAsync(Action<ServerOptions>? configure = null)
    {
        var codes = new CodeCatcher();
        var dir = Directory.CreateTempSubdirectory("hokm-server-").FullName;
        var options = new ServerOptions
        {
            DataDirectory = dir,
            SmsSender = codes,
            RateLimits = new RateLimitSettings { LoginPerMinute = 1000, SignUpPerMinute = 1000, SmsPerMinute = 1000 },
        };
        // Runs after the defaults are set, so a test can override any of them, the limits of 1000
        // per minute included.
        configure?.Invoke(options);
        var host = await ServerApp.StartEmbeddedAsync(options);
        return new GameServer(host, codes);
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        _dir.Dispose();
    }

    public sealed class CodeCatcher : ISmsSender
    {
        public ConcurrentDictionary<string, string> Sent { get; } = new();

        public Task SendCodeAsync(string number, string code, CancellationToken cancellationToken)
        {
            // Keyed by number: a later code for the same number replaces the earlier one.
            Sent[number] = code;
            return Task.CompletedTask;
        }
    }
}
