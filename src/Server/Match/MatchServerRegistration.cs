/*
 * Registers the match server with the host's container and turns the general server options into
 * its own settings. The factory runs on first resolve, not at registration, so a rejected address
 * or bot level throws only then. The hosted service takes the server in its constructor, so that
 * happens no later than host start.
 */
using System.Net;
using Server.Accounts;
using Server.Match;

namespace Server.Hosting;

public static partial class ServerApp
{
    /// <summary>
    /// The match server as one singleton: started and stopped with the host by <see cref="MatchServerService"/>,
    /// and the <see cref="IMatchEndpoint"/> "GetServerIP" reads (its real port once started).
    /// </summary>
    static partial void RegisterMatchServer(IServiceCollection services, ServerOptions options)
    {
        // GetService yields null for an unregistered clock or rooms service, while
        // GetRequiredService throws.
        services.AddSingleton(provider => new MatchServer(
            MatchOptionsFrom(provider.GetRequiredService<ServerOptions>()),
            provider.GetRequiredService<IMatchAccounts>(),
            provider.GetRequiredService<ILogger<MatchServer>>(),
            provider.GetService<TimeProvider>(),
            provider.GetService<IMatchRooms>()));
        // Forwards to the same singleton; a separate registration would build a second server that
        // is never started.
        services.AddSingleton<IMatchEndpoint>(provider => provider.GetRequiredService<MatchServer>());
        services.AddHostedService<MatchServerService>();
    }

    /// <summary>
    /// Negative seconds become zero, so a BotWaitSeconds of -5 gives no wait. Settings not assigned
    /// here, such as TurnTimeout, keep their defaults.
    /// </summary>
    internal static MatchServerOptions MatchOptionsFrom(ServerOptions options) => new()
    {
        Address = IPAddress.TryParse(options.MatchAddress, out var address) ? address
            : options.MatchAddress is "" or "*" or "+" ? IPAddress.Any
            : throw new InvalidOperationException($"Server:MatchAddress \"{options.MatchAddress}\" is not an IP address."),
        Port = options.MatchPort,
        PublicHost = options.MatchPublicHost,
        BotWait = TimeSpan.FromSeconds(Math.Max(0, options.BotWaitSeconds)),
        BotLevel = Enum.IsDefined(options.BotLevel) ? options.BotLevel
            : throw new InvalidOperationException($"Server:BotLevel \"{options.BotLevel}\" is not Easy, Medium or Hard."),
        AllowIdOnly = options.AllowIdOnly,
        Seed = options.MatchSeed,
        MinCountedMatch = TimeSpan.FromSeconds(Math.Max(0, options.MinCountedMatchSeconds)),
        MaxConnections = options.MaxMatchConnections,
        MaxConnectionsPerAddress = options.MaxMatchConnectionsPerAddress,
        ReservedDescriptors = options.ReservedDescriptors,
        ResumeWindow = TimeSpan.FromSeconds(Math.Max(0, options.ResumeWindowSeconds)),
    };
}
