using OnlineGame.GameScene;
using OnlineGame.Socket;
using WebRequestManager.Scripts;

namespace Client.Tests.Online;

public sealed class OnlineMatchTests
{
    [Fact]
    public async Task A_lone_player_plays_a_whole_match_against_the_servers_computer_players_and_returns_to_the_lobby()
    {
        await using var server = await OnlineServer.StartAsync(botWait: TimeSpan.FromMilliseconds(200));
        var account = await server.GuestAsync("device-lone-1");
        using var client = new OnlineClient(server.BaseUrl, account, "تنها", icon: 2);

        client.OpenLobby();
        Assert.Equal("OnlieGame", client.Scene);
        client.Pump(() => client.Connector?.IsConnect() == true, what: "the connection");
        client.PressPlay();
        client.Pump(() => client.Scene == "onlineMatch", what: "the match scene");

        var table = client.Table!;
        client.Pump(() => client.EndPanel != null, limitSeconds: 120, what: "the end panel", act: true);
        Assert.Equal(MatchPhase.Ended, table.Phase);
        Assert.True(table.Tricks[0] >= 7 || table.Tricks[1] >= 7);
        Assert.Empty(client.H.Errors);

        client.H.Advance(2);
        client.H.Tap(client.EndPanel!.Node.Find("BackButton")!);
        client.Pump(() => client.Scene == "OnlieGame", what: "the lobby again");
    }
}
