using OnlineGame;
using OnlineGame.GameScene;
using OnlineGame.MatchSetting;
using sharedModels;

namespace Client.Tests.Online;

/// <summary>The online table's seat and team rules, the setting panel's Persian dates and the server-state checks.</summary>
public sealed class OnlineRulesTests
{
    [Theory]
    // own index, player index, seat: the player after the local one in play order sits at seat 1, the partner at 2.
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 3, 3)]
    [InlineData(1, 0, 3)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 3, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 3)]
    public void The_seat_rule_puts_the_local_player_at_seat_0_and_play_passes_to_the_next_seat(int own, int playerIndex, int seat)
    {
        Assert.Equal(seat, CardManager.SeatOf(playerIndex, own));
        Assert.Equal((seat + 1) % 4, CardManager.SeatOf((playerIndex + 1) % 4, own));
    }

    [Theory]
    // own index, winner named by the server (a team number or a player index), own side won
    [InlineData(0, 0, true)]
    [InlineData(0, 2, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 3, true)]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 0, false)]
    [InlineData(0, -1, false)]
    public void The_team_rule_counts_a_team_number_or_a_player_index_of_the_own_side(int own, int winner, bool ours) =>
        Assert.Equal(ours, CardManager.IsOwnTeam(winner, own));

    [Theory]
    [InlineData("2025-03-20T10:00:00+03:30", "30/12/1403")] // the 30th of Esfand of a leap year
    [InlineData("2025-03-21T00:00:00+03:30", "1/1/1404")] // Nowruz
    [InlineData("2025-03-20T23:59:59+03:30", "30/12/1403")] // the last second before Nowruz, Tehran time
    [InlineData("2025-03-21T00:30:00", "1/1/1404")] // the server writes the period's wall-clock time, no offset
    [InlineData("2025-03-20T21:00:00Z", "30/12/1403")] // the date as written, whatever the device's zone
    [InlineData("2024-03-19T12:00:00+03:30", "29/12/1402")] // the 29th of Esfand of a common year
    [InlineData("2024-03-20T12:00:00+03:30", "1/1/1403")]
    [InlineData("2025-05-21T12:00:00+03:30", "31/2/1404")] // the last day of the second month
    [InlineData("2025-09-22T12:00:00+03:30", "31/6/1404")] // the last 31-day month
    [InlineData("2025-09-23T12:00:00+03:30", "1/7/1404")]
    [InlineData("2025-10-22T12:00:00+03:30", "30/7/1404")]
    [InlineData("2026-12-24T12:00:00+03:30", "3/10/1405")]
    public void Persian_dates_are_day_month_year_without_leading_zeros(string time, string expected)
        => Assert.Equal(expected, PersianDate.Convert(DateTimeOffset.Parse(time, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void The_setting_panel_shows_the_period_and_keeps_its_texts_for_a_reply_it_cannot_read()
    {
        var data = new InputData { start = new Engine.Nodes.Text { Value = "-" }, end = new Engine.Nodes.Text { Value = "-" }, description = new Engine.Nodes.Text { Value = "" } };
        var getter = new Getter(data);
        getter.Fill("{\"id\":3,\"startTime\":\"2025-03-15T00:00:00+03:30\",\"endTime\":\"2025-05-21T23:59:00+03:30\",\"description\":\"جام هفته\"}");
        Assert.Equal(("25/12/1403", "31/2/1404", "جام هفته"), (data.start.Value, data.end.Value, data.description.Value));

        foreach (var bad in new[] { "not json", "[1,2]", "{\"startTime\":\"yesterday\"}" })
        {
            getter.Fill(bad);
            Assert.Equal(("25/12/1403", "31/2/1404"), (data.start.Value, data.end.Value));
        }
    }

    public static TheoryData<string, bool> Resumes => new()
    {
        { """{"found":true,"matchId":4,"playerIndex":1,"players":[{},{},{},{}],"hakem":2,"hokm":3,"cards":[1,2,3],"table":[{"playerId":0,"card":9}],"playerTurn":1,"points":[4,5]}""", true },
        { """{"found":true,"matchId":4,"playerIndex":1,"players":[{},{},{},{}],"hakem":2,"hokm":-1,"cards":[0,1,2,3,4,5,6,7,8,9,10,11,12],"table":[],"playerTurn":2,"points":[0,0]}""", true },
        { """{"found":false}""", false },
        { """{"found":true,"matchId":4,"playerIndex":1,"players":[{},{}],"hakem":2,"hokm":3,"cards":[1],"table":[],"playerTurn":1,"points":[0,0]}""", false },
        { """{"found":true,"matchId":4,"playerIndex":5,"players":[{},{},{},{}],"hakem":2,"hokm":3,"cards":[1],"table":[],"playerTurn":1,"points":[0,0]}""", false },
        { """{"found":true,"matchId":4,"playerIndex":1,"players":[{},{},{},{}],"hakem":2,"hokm":9,"cards":[1],"table":[],"playerTurn":1,"points":[0,0]}""", false },
        { """{"found":true,"matchId":4,"playerIndex":1,"players":[{},{},{},{}],"hakem":2,"hokm":3,"cards":[1,1],"table":[],"playerTurn":1,"points":[0,0]}""", false },
        { """{"found":true,"matchId":4,"playerIndex":1,"players":[{},{},{},{}],"hakem":2,"hokm":-1,"cards":[1,2],"table":[],"playerTurn":1,"points":[0,0]}""", false },
        { """{"found":true,"matchId":4,"playerIndex":1,"players":[{},{},{},{}],"hakem":2,"hokm":3,"cards":[1],"table":[{"playerId":7,"card":1}],"playerTurn":1,"points":[0,0]}""", false },
        { """{"found":true,"matchId":4,"playerIndex":1,"players":[{},{},{},{}],"hakem":2,"hokm":3,"cards":[1],"table":[],"playerTurn":1,"points":[7,6]}""", false },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_seat_given_back_is_shown_only_when_the_servers_state_can_be_shown(string payload, bool shown)
    {
        var resume = MessageJson.Read<Match.ResumeGame>(payload);
        var result = MatchLoader.FromResume(resume);
        Assert.Equal(shown, result != null);
        if (result is not var (players, match)) return;
        Assert.Equal(resume.playerIndex, match.playerIndex);
        Assert.Equal(4, players.playerDatas.Count);
        // The list starts with the receiver and goes on in play order.
        Assert.Same(resume.players[1], players.playerDatas[0]);
        Assert.Same(resume.players[0], players.playerDatas[3]);
    }
}
