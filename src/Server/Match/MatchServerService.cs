using Server.Match;

namespace Server.Hosting;

/// <summary>Starts the match server with the host and stops it (closing every connection) when the host stops.</summary>
internal sealed class MatchServerService(MatchServer server) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => server.StartAsync(cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => server.StopAsync(cancellationToken);
}
