using Engine;
using Microsoft.Extensions.Configuration;
using Server.Hosting;

namespace Hokm;

/// <summary>
/// The game server: the one configured under "Server:BaseUrl", or else our own, started in this process on
/// 127.0.0.1 with free ports and its database in the data directory, so online play works out of the box.
/// </summary>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly Task<ServerHost?> _host;

    private EmbeddedServer(ServerAddress address, Task<ServerHost?> host)
    {
        Address = address;
        _host = host;
    }

    /// <summary>Where the game finds the server; known at once for a configured one, once started for our own.</summary>
    public ServerAddress Address { get; }

    /// <summary>Starts our server in the background (only the online screens need it, and they come later).</summary>
    public static EmbeddedServer Start(IConfiguration config, string dataDir)
    {
        var configured = config["Server:BaseUrl"];
        if (!string.IsNullOrWhiteSpace(configured))
        {
            var address = new ServerAddress(configured);
            Log.Info($"Game server: {address.BaseUrl}");
            return new EmbeddedServer(address, Task.FromResult<ServerHost?>(null));
        }
        var pending = new ServerAddress();
        return new EmbeddedServer(pending, Task.Run(() => StartAsync(config, dataDir, pending)));
    }

    private static async Task<ServerHost?> StartAsync(IConfiguration config, string dataDir, ServerAddress address)
    {
        try
        {
            var options = new ServerOptions
            {
                DataDirectory = dataDir,
                BotWaitSeconds = config.GetValue("Server:BotWaitSeconds", 8.0),
                // No SMS gateway here: the player reads the login code in the log.
                LogSmsCodes = true,
            };
            // What "GetLastVersion" announces.
            options.LatestVersion = config["Server:LatestVersion"] ?? options.LatestVersion;
            options.LatestVersionDescription = config["Server:LatestVersionDescription"] ?? options.LatestVersionDescription;
            options.LatestVersionIsForce = config.GetValue("Server:LatestVersionIsForce", options.LatestVersionIsForce);
            var host = await ServerApp.StartEmbeddedAsync(options);
            address.Set(host.BaseUrl);
            Log.Info($"Embedded game server: {host.BaseUrl} (matches at {host.MatchHostAndPort})");
            return host;
        }
        catch (Exception e)
        {
            // The offline game needs no server; online screens report the failed calls themselves.
            Log.Error("The embedded game server could not start; online play is unavailable", e);
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (await _host is { } host) await host.DisposeAsync();
    }
}
