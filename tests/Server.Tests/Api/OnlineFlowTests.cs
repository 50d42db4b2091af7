/*
 * Follows one player from an account made over HTTP to a started match on the socket, then back to
 * HTTP to see the health it cost. The session token ties the two sides together.
 */
using System.Net;
using System.Net.Sockets;
using sharedModels;

namespace Server.Tests.Api;

/// <summary>The HTTP API and the match socket of one process, as the game uses them together.</summary>
public sealed class OnlineFlowTests
{
    /// <summary>
    /// Reads exactly one frame of fixed size, however the bytes arrive, and checks that it decodes.
    /// A closed connection throws, and a silent one is given up after 20 seconds instead of hanging
    /// the test.
    /// </summary>
    private static async Task<(string Key, string Payload)> ReadFrameAsync(NetworkStream stream)
    {
        var frame = new byte[SocketFrame.Size];
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await stream.ReadExactlyAsync(frame, patience.Token);
        Assert.Equal(FrameStatus.Ok, SocketFrame.Decode(frame, out var view));
        return (view.Key, view.PayloadText);
    }

    [Fact]
    public async Task A_player_made_over_http_joins_at_the_socket_address_it_was_given_and_spends_one_health()
    {
        // A short wait for the bot lets the match start with a single client connected.
        await using var server = await TestServer.StartAsync(o => o.BotWaitSeconds = 0.2);
        int id = await server.NewGuestAsync();
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("ChangeUserName", $$"""{"Id":{{id}},"Name":"پریا"}""")).Status);

        var (_, address) = await server.GetAsync("GetServerIP");
        string[] parts = address.Split(':');
        using var socket = new TcpClient();
        await socket.ConnectAsync(parts[0], int.Parse(parts[1]));
        var stream = socket.GetStream();
        await stream.WriteAsync(SocketFrame.EncodeMessage(MessageKeys.JoinToGame,
            new PlayerData { name = "ignored", icon = 0, id = id, token = server.TokenOf(id) }));

        var (key, payload) = await ReadFrameAsync(stream);
        Assert.Equal(MessageKeys.JoinToGame, key);
        // The name comes from the account, not from the message.
        Assert.Equal("پریا", MessageJson.Read<PlayersMatch>(payload).playerDatas[0].name);
        // Skips whatever comes before the start message, after which health must have gone from 5
        // to 4.
        while (key != MessageKeys.StartGame)
            (key, _) = await ReadFrameAsync(stream);

        Assert.Contains("\"health\":4", (await server.GetAsync($"UserData?id={id}")).Text);
    }
}
