/*
 * Checks what a client can ask about the server itself: the current competition period, the latest
 * version, the address for matches, and the 404 for paths that do not exist. Tests set the
 * options, clock or services first and then compare status and body as one pair. The body is
 * compared as text, so the order and format of JSON fields count too.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Server.Hosting;

namespace Server.Tests.Api;

public sealed class InfoEndpointTests
{
    /// <summary>Clock positions against weekly periods starting Saturday 2025-03-22 00:00 Tehran time.</summary>
    [Theory]
    [InlineData("2025-03-01T10:00:00+03:30", 1, "2025-03-22T00:00:00", "2025-03-28T23:59:59")]
    [InlineData("2025-03-22T00:00:00+03:30", 1, "2025-03-22T00:00:00", "2025-03-28T23:59:59")]
    [InlineData("2025-03-28T23:59:59+03:30", 1, "2025-03-22T00:00:00", "2025-03-28T23:59:59")]
    [InlineData("2025-03-29T00:00:00+03:30", 2, "2025-03-29T00:00:00", "2025-04-04T23:59:59")]
    [InlineData("2025-04-04T21:00:00+00:00", 3, "2025-04-05T00:00:00", "2025-04-11T23:59:59")]
    public async Task The_setting_names_the_period_that_holds_now(string now, int id, string start, string end)
    {
        await using var server = await TestServer.StartAsync(o => o.CompetitionDescription = "جام هفته");
        // Advancing by the difference lands on the exact instant wherever the clock started. The
        // last row, 21:00 UTC on 4 April, is 00:30 on 5 April in Tehran and so falls in period 3;
        // the first row, before any period has begun, gets period 1.
        server.Clock.Advance(DateTimeOffset.Parse(now) - server.Clock.GetUtcNow());

        Assert.Equal((HttpStatusCode.OK,
                $$"""{"id":{{id}},"startTime":"{{start}}","endTime":"{{end}}","description":"جام هفته"}"""),
            await server.GetAsync("Setting/GetSetting"));
    }

    [Theory]
    [InlineData("1.4.2", "رفع اشکال", false, """{"version":"1.4.2","description":"رفع اشکال","is_force":false}""")]
    [InlineData("2.0", "ضروری", true, """{"version":"2.0","description":"ضروری","is_force":true}""")]
    public async Task The_latest_version_is_the_configured_one(string version, string text, bool force, string expected)
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.LatestVersion = version;
            o.LatestVersionDescription = text;
            o.LatestVersionIsForce = force;
        });
        Assert.Equal((HttpStatusCode.OK, expected), await server.GetAsync("GetLastVersion"));
    }

    /// <summary>
    /// Reports a chosen address as the match server's, so a row can try a wildcard bind without
    /// opening one.
    /// </summary>
    private sealed class FixedEndpoint(string hostAndPort) : IMatchEndpoint
    {
        public string HostAndPort => hostAndPort;
    }

    /// <summary>
    /// What "GetServerIP" hands out for a match endpoint and a public host setting. A wildcard bind becomes
    /// the host the client reached the API by (here 127.0.0.1).
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:4100", "", "127.0.0.1:4100")]
    [InlineData("0.0.0.0:4100", "", "127.0.0.1:4100")]
    [InlineData("0.0.0.0:4100", "cards.example.ir", "cards.example.ir:4100")]
    [InlineData(null, "", "127.0.0.1:{port}")]
    public async Task The_socket_address_is_the_match_servers_host_and_port(string? endpoint, string publicHost,
        string expected)
    {
        int port = FreePort();
        await using var server = await TestServer.StartAsync(o =>
        {
            o.MatchPublicHost = publicHost;
            o.MatchPort = port;
            o.ConfigureServices = services =>
            {
                // The registered endpoint has to go first: the null row then leaves none at all,
                // and the reply must be built from MatchPort and the host of the request.
                services.RemoveAll<IMatchEndpoint>();
                if (endpoint is not null)
                    services.AddSingleton<IMatchEndpoint>(new FixedEndpoint(endpoint));
            };
        });
        // Only the null row contains {port}; in the other rows Replace changes nothing, and the
        // endpoint's 4100 wins over MatchPort.
        Assert.Equal((HttpStatusCode.OK, expected.Replace("{port}", port.ToString())),
            await server.GetAsync("GetServerIP"));
    }

    /// <summary>
    /// Listening on port 0 makes the system choose a free port. It is read while the listener is
    /// open, and disposal on return releases it for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// The second row adds a segment to a path that exists, which must not be matched by its
    /// beginning alone.
    /// </summary>
    [Theory]
    [InlineData("NoSuchEndpoint")]
    [InlineData("UserData/extra")]
    public async Task Unknown_paths_are_404(string path)
    {
        await using var server = await TestServer.StartAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(path)).Status);
    }
}
