using System.Net;
using System.Net.Sockets;
using Server.Tests.Api;
using sharedModels;

namespace Server.Tests.Match;

/// <summary>
/// Idle match connections from many addresses against a standalone server with 1,024 descriptors: it once spun
/// on "too many open files", filled the log and stopped answering HTTP.
/// </summary>
public sealed class DescriptorFloodTests : IDisposable
{
    private const int Limit = 1024;
    private readonly string _directory = TestServer.NewDirectory();

    public void Dispose() => TestServer.DeleteDirectory(_directory);

    [Fact]
    public async Task A_flood_of_idle_connections_up_to_the_descriptor_limit_leaves_http_and_the_connected_working()
    {
        using var server = await ServerProcess.StartAsync(_directory, ["--Server:BotWaitSeconds", "600"], Limit);
        server.FreshConnections = true;
        var (_, guest) = await server.PostAsync("GuestsCreator?deviceId=flood-test", "");
        int account = int.Parse(guest);
        string token = server.Token!;
        server.Token = null;
        await using var player = await FrameClient.ConnectAsync(server.MatchEndPoint);
        // Half of the 1,024 descriptors are kept for HTTP, the database and the log.
        Assert.Contains(server.Output, l => l.Contains("at most 512 connections, 16 from one address", StringComparison.Ordinal));
        int linesBefore = server.Output.Count;

        // 100 addresses with 15 connections each (under the per-address cap), and 200 more from one address.
        var flood = new List<Socket>();
        try
        {
            for (int source = 0; source < 101; source++)
            {
                for (int i = 0; i < (source == 100 ? 200 : 15); i++)
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    socket.Bind(new IPEndPoint(new IPAddress([127, 0, 1, (byte)(source + 1)]), 0));
                    flood.Add(socket);
                    try
                    {
                        await socket.ConnectAsync(server.MatchEndPoint);
                    }
                    catch (SocketException)
                    {
                        // A full backlog may turn a connection away; the server must still be standing.
                    }
                }
            }
            await Task.Delay(TimeSpan.FromSeconds(1));

            Assert.False(server.HasExited);
            var (status, _) = await server.GetAsync("Setting/GetSetting");
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("GuestsCreator?deviceId=flood-test-2", "")).Item1);
            // The connection from before the flood is answered: its join gets the gathering list.
            await player.SendAsync(MessageKeys.JoinToGame, new PlayerData { id = account, token = token });
            var list = await player.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);
            Assert.Equal([account], list.playerDatas.Select(p => p.id));
            // Refusals are summed up, not logged one by one.
            Assert.InRange(server.Output.Count - linesBefore, 0, 40);
            Assert.Contains(server.Output, l => l.Contains("Connections refused", StringComparison.Ordinal));
            Assert.InRange(server.ResidentBytes(), 0, 400L << 20);
        }
        finally
        {
            foreach (var socket in flood)
                socket.Dispose();
        }
    }
}
