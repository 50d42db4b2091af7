/*
 * Checks the league panel's two tables, all-time cups and the current period's matches, as a
 * player sees them. Players fills the server directly through its account service; Guest then
 * starts the game as one more account, which has won nothing and so ranks last. The tests tap the
 * league button, tick until the rows have come from the server, and compare row texts, medals,
 * fitting and scrolling. Since the rows arrive by real requests, waits are on row counts and not
 * on a fixed time.
 */
using System.Numerics;
using Client.UI;
using Engine.Nodes;
using Engine.Services;
using OnlineGame.League;
using LeagueTable = OnlineGame.League.Table;

namespace Client.Tests.Accounts;

public sealed class LeagueTests : IAsyncLifetime
{
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>Players with the given wins (5 cups each), named by their count, on avatars 1, 2, ...</summary>
    private async Task Players(params int[] wins)
    {
        // Each player gets a device id of their own, so each call makes a new account. Avatars go
        // round 1, 2, 3: the fourth player (i = 3) has 1 + 3 % 3 = 1 again.
        for (var i = 0; i < wins.Length; i++)
        {
            var session = await _server.Host.Accounts.CreateGuestAsync($"device-{i:D2}");
            await _server.Host.Accounts.ChangeNameAsync(session.Id, "بازیکن " + wins[i]);
            _server.Host.Accounts.SetAvatar(session.Id, 1 + i % 3);
            for (var w = 0; w < wins[i]; w++) _server.Host.Accounts.RecordMatchResult(session.Id, won: true);
        }
    }

    /// <summary>
    /// Returns only when the guest exists and the requests that follow the login are done, so they
    /// can't mix with those of the league panel.
    /// </summary>
    private static AccountsBed Guest(string url)
    {
        var bed = new AccountsBed(url);
        bed.Load();
        bed.RunUntil(() => bed.Logins.Count > 0, "the guest account");
        bed.Settle();
        return bed;
    }

    /// <summary>
    /// Destroyed rows are left out, so that rows of an earlier load are not counted with the new
    /// ones.
    /// </summary>
    private static List<Item> Rows(Node table) =>
        table.GetComponent<LeagueTable>()!.listItem.Where(r => !r.IsDestroyed).ToList();

    private static string Texts(Item row) => $"{row.numberText.Value} {row.nameText.Value} {row.cup.Value}";

    /// <summary>
    /// False both when the row has no medal node and when its medal has been destroyed.
    /// </summary>
    private static bool HasMedal(Item row) => row.Node.Find("Medal") is { IsDestroyed: false };

    [Fact]
    public async Task Rows_show_position_name_and_cups_best_first_with_medals_on_the_first_three_and_the_players_own_row()
    {
        await Players(1, 3, 2, 4);
        using var bed = Guest(_server.BaseUrl);
        // Differs on purpose from the 0 cups the server holds for this guest: the ranking row must
        // show 0 and the own row 12, which tells the two sources apart.
        PlayerPrefs.SetInt("cup", 12);
        bed.Harness.Tap(bed.Find("LeagueButton"));
        var cups = bed.Find("CupTable");
        // Four players and the guest make five rows; the own row is waited for as well, because a
        // full list does not prove that it has come.
        bed.RunUntil(() => Rows(cups).Count == 5 && cups.GetComponent<LeagueTable>()!.yourItem != null, "the cup table");
        bed.Harness.Advance(1.2);

        var rows = Rows(cups);
        // The fifth is this device's guest, under the name the server gave it.
        Assert.Equal(["1 بازیکن 4 20", "2 بازیکن 3 15", "3 بازیکن 2 10", "4 بازیکن 1 5"], rows.Take(4).Select(Texts));
        Assert.Equal(("5", "0"), (rows[4].numberText.Value, rows[4].cup.Value));
        Assert.Equal([true, true, true, false, false], rows.Select(HasMedal));
        var avatars = ((GameContent)bed.Harness.App.Services.GetService(typeof(GameContent))!).Avatars.itemList;
        // Best first means the player with 4 wins (index 3, avatar 1), then the one with 3 wins
        // (index 1, avatar 2).
        Assert.Equal([avatars[1 + 3 % 3].image, avatars[1 + 1 % 3].image], rows.Take(2).Select(r => r.image.Sprite));

        // The own row: the server's position, the stored cups, no medal at position 5.
        var own = cups.GetComponent<LeagueTable>()!.yourItem!;
        Assert.Equal("5 شما 12", Texts(own));
        Assert.False(HasMedal(own));
        Assert.Same(cups.Find("YourRow"), own.Node.Parent);
    }

    [Fact]
    public async Task Every_name_fits_its_row_shrunk_no_further_than_the_floor_and_cut_at_the_end_it_reads_to()
    {
        // The names a seat may carry, the long Persian one as long as the server keeps (32 units).
        var names = Table.TableLayoutTests.PlateNames.Select(n => n.Length > 32 ? n[..32] : n).ToArray();
        // Wins fall with the index, so the ranking keeps the order of names and rows[i] belongs to
        // names[i]. The last name still gets one win and stays ahead of the guest.
        for (var i = 0; i < names.Length; i++)
        {
            var session = await _server.Host.Accounts.CreateGuestAsync($"device-{i:D2}");
            await _server.Host.Accounts.ChangeNameAsync(session.Id, names[i]);
            for (var w = 0; w < names.Length - i; w++) _server.Host.Accounts.RecordMatchResult(session.Id, won: true);
        }
        using var bed = Guest(_server.BaseUrl);
        var measurer = new Engine.MonoGame.RasterizerTextMeasurer(Task.FromResult<Engine.MonoGame.Text.TextRasterizer?>(Table.TableLayoutTests.Fonts.Value));
        // Set before the panel opens, so the rows are fitted with widths measured from the real
        // fonts.
        bed.Harness.Runtime.TextInput.Measurer = measurer;
        bed.Harness.Tap(bed.Find("LeagueButton"));
        var cups = bed.Find("CupTable");
        bed.RunUntil(() => Rows(cups).Count == names.Length + 1, "the cup table");
        bed.Harness.Advance(1.2);

        var rows = Rows(cups);
        var normal = rows[0].nameFit.NormalSize;
        // Unfitted, the long name would run out of its row's name box.
        Assert.True(Engine.UI.TextFit.Width(measurer, names[2], normal, bold: false) > rows[2].nameText.Node.RectSize.X);
        // Faults are gathered and reported together, so one run shows each row that fails and not
        // just the first.
        var faults = new List<string>();
        for (var i = 0; i < names.Length; i++)
        {
            var text = rows[i].nameText;
            var where = $"row {i} '{names[i]}' drawn as '{text.Value}' at {text.FontSize}";
            if (rows[i].nameFit.Value != names[i]) faults.Add($"{where}: the row holds '{rows[i].nameFit.Value}'");
            // Clear of the avatar on its right and of the cups on its left.
            var box = Table.ScreenQuad.Of(text.Node);
            foreach (var neighbour in new[] { rows[i].image.Node, rows[i].cup.Node })
                if (box.Meets(Table.ScreenQuad.Of(neighbour))) faults.Add($"{where}: its box meets {neighbour.Name}");
            Table.TableLayoutTests.CheckFit(where, names[i], text, normal, measurer, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // A name that fits is neither cut nor shrunk.
        Assert.Equal((names[1], normal), (rows[1].nameText.Value, rows[1].nameText.FontSize));
        // The row is wide enough for the long Persian name once shrunk.
        Assert.Equal(names[2], rows[2].nameText.Value);
        Assert.True(rows[2].nameText.FontSize < normal);
        Assert.Empty(bed.Harness.Errors);
    }

    [Fact]
    public async Task The_match_table_reloads_each_time_it_is_shown_and_keeps_one_set_of_rows()
    {
        // Two players with matches; the guest has played none and so is missing from this list,
        // unlike in the cup table.
        await Players(2, 1);
        using var bed = Guest(_server.BaseUrl);
        bed.Harness.Tap(bed.Find("LeagueButton"));
        bed.Harness.Advance(1.2);
        var match = bed.Find("MatchCupTable");
        Assert.False(match.ActiveSelf);

        // The second round shows the table again, which would reveal rows added to the old ones
        // instead of replacing them.
        for (var round = 0; round < 2; round++)
        {
            bed.Harness.Tap(bed.Find("MatchCupTab"));
            bed.RunUntil(() => Rows(match).Count == 2 && match.GetComponent<LeagueTable>()!.yourItem != null, "the match table " + round);
            // In the second round the wait above may already be met by the first round's rows, so
            // the reload's requests are let finish before counting.
            bed.Settle();
            bed.Harness.Advance(0.1);
            Assert.True(match.ActiveSelf);
            Assert.False(bed.Find("CupTable").ActiveSelf);
            // Counts the nodes under the list itself, which would also show rows left there after
            // listItem had dropped them.
            Assert.Equal(2, match.Find("List")!.GetComponent<ScrollView>()!.content.Children.Count(n => !n.IsDestroyed));
            Assert.Single(match.Find("YourRow")!.Children, n => !n.IsDestroyed);
            // Only those who played this period are listed; the player's own row comes after them.
            Assert.Equal("3", match.GetComponent<LeagueTable>()!.yourItem!.numberText.Value);
            bed.Harness.Tap(bed.Find("CupTab"));
        }
        Assert.True(bed.Find("CupTable").ActiveSelf);
    }

    [Fact]
    public void An_empty_ranking_says_so_and_the_players_own_row_still_comes()
    {
        // The guest is the server's only account and has no match, so the match list is empty and
        // the own position is 0 + 1 = 1. The cup table does list the guest, hence its hidden
        // "Empty" text.
        using var bed = Guest(_server.BaseUrl);
        bed.Harness.Tap(bed.Find("LeagueButton"));
        bed.Harness.Advance(1.2);
        bed.Harness.Tap(bed.Find("MatchCupTab"));
        var match = bed.Find("MatchCupTable");
        bed.RunUntil(() => match.GetComponent<LeagueTable>()!.yourItem != null, "the own row");
        bed.Settle();
        bed.Harness.Advance(0.1);
        Assert.Empty(Rows(match));
        Assert.True(match.Find("Empty")!.ActiveSelf);
        Assert.Equal("1", match.GetComponent<LeagueTable>()!.yourItem!.numberText.Value);
        Assert.False(bed.Find("CupTable").Find("Empty")!.ActiveSelf);
    }

    [Fact]
    public async Task A_long_table_scrolls_by_drag_and_wheel_and_rows_outside_the_list_are_hidden()
    {
        // Wins 1 to 14 plus the guest give 15 rows, more than the list can show at once.
        await Players(Enumerable.Range(1, 14).ToArray());
        using var bed = Guest(_server.BaseUrl);
        bed.Harness.Tap(bed.Find("LeagueButton"));
        var cups = bed.Find("CupTable");
        bed.RunUntil(() => Rows(cups).Count == 15, "the cup table");
        bed.Harness.Advance(1.2);
        var listNode = cups.Find("List")!;
        var list = listNode.GetComponent<ScrollView>()!;
        Assert.True(listNode.ClipToRect);
        Assert.True(list.MaxScroll > 0);

        // Rows outside the list are hidden through their alpha, so ActiveSelf would not tell.
        bool Visible(Item r) => r.Node.Alpha > 0;
        var rows = Rows(cups);
        Assert.True(Visible(rows[0]));
        Assert.False(Visible(rows[^1]));

        // Dragging the list upwards brings later rows in.
        var centre = new Vector2(listNode.WorldPosition.X, listNode.WorldPosition.Y);
        // From 100 below the centre to 150 above it is 250 units, and the list follows the pointer
        // one to one.
        bed.Harness.Drag(centre - new Vector2(0, 100), centre + new Vector2(0, 150));
        Assert.Equal(250, list.Scroll, 1);
        Assert.False(Visible(rows[0]));

        // The wheel: towards the player scrolls down, as far as the end and no further.
        bed.Runtime().Pointer.Move(centre);
        // Twenty notches are meant to overshoot the end, so the clamp to MaxScroll is what gets
        // tested.
        for (var i = 0; i < 20; i++) bed.Runtime().Pointer.Wheel(-1);
        bed.Harness.Advance(0.1);
        Assert.Equal(list.MaxScroll, list.Scroll, 1);
        Assert.True(Visible(rows[^1]));
        // No tick follows: scroll and visibility must already be right when Wheel returns.
        bed.Runtime().Pointer.Wheel(20);
        Assert.Equal(0, list.Scroll, 1);
        Assert.True(Visible(rows[0]));

        // Every shown row lies inside the list's rectangle, wholly or in part (the clip cuts the rest).
        var half = listNode.Height / 2f;
        foreach (var r in rows.Where(Visible))
        {
            var y = r.Node.WorldPosition.Y - listNode.WorldPosition.Y;
            // Positions are centres, so this asks whether row and list overlap. With a list half
            // height of 200 and rows 60 high, y = 220 passes (190 < 200) and y = 230 fails.
            Assert.True(y - r.Node.Height / 2f < half && y + r.Node.Height / 2f > -half, $"row {r.numberText.Value} at {y}");
        }
    }
}
