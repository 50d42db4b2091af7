/*
 * Checks that player names stay inside the slots of the matchmaking panel, shrunk or cut where
 * needed. One headless client joins through a loopback server, and the list that the server sends
 * is checked first. After that, lists are handed straight to the open panel, which allows names
 * the server would shorten. Check gathers faults from the slots, and they are asserted together.
 */
using Client.Tests.Table;
using Engine.MonoGame;
using Engine.MonoGame.Text;
using Engine.UI;
using OnlineGame.MatchMaking;
using sharedModels;

namespace Client.Tests.Online;

/// <summary>The panel that gathers the players of an online match.</summary>
public sealed class MatchMakingPanelTests
{
    [Fact]
    public async Task Every_name_fits_its_slot_shrunk_no_further_than_the_floor_and_cut_at_the_end_it_reads_to()
    {
        var names = TableLayoutTests.PlateNames;
        var longest = names[2];
        // Five minutes is far beyond the 60 s limit of a wait, so no computer player joins and the
        // panel stays open.
        await using var server = await OnlineServer.StartAsync(botWait: TimeSpan.FromMinutes(5));
        // The server's own list carries the account's name.
        var account = await server.GuestAsync("device-slots-1");
        await server.Host.Accounts.ChangeNameAsync(account.Id, longest);
        using var client = new OnlineClient(server.BaseUrl, account, longest, icon: 1);
        var h = client.H;
        var measurer = new RasterizerTextMeasurer(Task.FromResult<TextRasterizer?>(TableLayoutTests.Fonts.Value));
        h.Runtime.TextInput.Measurer = measurer;
        client.OpenLobby();
        client.Pump(() => client.LobbyReady, what: "the connection and the profile");
        client.PressPlay();
        // The panel can be open before its first list arrives, so HasList is waited for as well.
        client.Pump(() => client.Get<Factory>()!.Open is { HasList: true }, what: "the gathering list");
        h.Runtime.Tick(1f / 60f);

        var modal = client.Get<Factory>()!.Open!;
        var slots = modal.avatars;
        var normal = slots[0].nameFit.NormalSize;
        // The server keeps the first 32 letters; unfitted, they would still run out of the slot.
        var own = modal.PlayersMatch.playerDatas[0].name;
        Assert.StartsWith(own, longest);
        // Guards the premise: the name is too wide at the normal size, so the slot has to fit it.
        Assert.True(TextFit.Width(measurer, own, normal, bold: true) > Factory.NameWidth);
        var faults = new List<string>();
        // Only this player has joined, so only the first slot carries a name.
        Check(own, 1);

        foreach (var name in names)
        {
            Receive(name);
            Check(name, Factory.Slots);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The guest's name still fits whole at the normal size; the long Persian one is cut.
        Receive(names[1]);
        Assert.Equal((names[1], normal), (slots[1].text.Value, slots[1].text.FontSize));
        Receive(longest);
        // The ellipsis shows that the name was really cut and not merely shrunk.
        Assert.Contains(TextFit.Ellipsis, slots[1].text.Value);
        Assert.Empty(h.Errors);

        // A list as the server sends it, every slot carrying the same name.
        void Receive(string name)
        {
            var list = new PlayersMatch { matchId = 1 };
            for (var i = 0; i < Factory.Slots; i++) list.playerDatas.Add(new PlayerData { name = name, icon = i, id = i + 1 });
            // Passes through the same JSON reading as a server message; the tick then gives the
            // panel a frame before the slots are read.
            modal.OnDataReceive(MessageJson.Write(list));
            h.Runtime.Tick(1f / 60f);
        }

        void Check(string name, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var slot = slots[i];
                var text = slot.text;
                var where = $"slot {i} of {count} '{name}' drawn as '{text.Value}' at {text.FontSize}";
                if (slot.Name != name) faults.Add($"{where}: the slot holds '{slot.Name}'");
                var box = text.Node.Parent!;
                // At least 14 units of the parent's width must stay free: in a box 200 wide, the
                // text's box may be 186 at most.
                if (text.Node.RectSize.X > box.RectSize.X - 14f) faults.Add($"{where}: the text's box reaches the slot's rounded sides");
                TableLayoutTests.CheckFit(where, name, text, normal, measurer, faults);
            }
        }

    }
}
