/*
 * Pins the JSON form that MessageJson writes and the inputs that Read accepts or refuses.
 * Exact-text cases fix field order, compactness and escaping; reading cases show that key case,
 * key order, unknown keys and trailing zero characters make no difference. Null or missing text
 * and lists come back empty rather than null, while a wrong type, a cut record or anything after
 * the record raises JsonException. Several tests compare messages by writing them again, so they
 * rest on the exact-text cases holding first.
 */
using System.Text.Json;
using sharedModels;

namespace SharedModels.Tests.Messages;

public class MessageJsonTests
{
    public static TheoryData<object, string> Written => new()
    {
        { new PlayerData { name = "علی", icon = 3, id = 12 }, """{"name":"علی","icon":3,"id":12}""" },
        { new PlayerData { name = null!, icon = 0, id = 0 }, """{"name":"","icon":0,"id":0}""" },
        { new PlayerData { name = "a&b \"q\" \\ \n", id = 1 }, """{"name":"a\u0026b \"q\" \\ \n","icon":0,"id":1}""" },
        { new PlayerData { name = "<b>+'`" }, """{"name":"<b>+'`","icon":0,"id":0}""" },
        {
            new PlayersMatch { playerDatas = [new PlayerData { name = "مریم", icon = 1, id = 7 }], matchId = 9 },
            """{"playerDatas":[{"name":"مریم","icon":1,"id":7}],"matchId":9}"""
        },
        {
            new Match.StartMatch { hakem = 3, cards = [0, 12, 51], playerIndex = 2, matchId = 5 },
            """{"hakem":3,"cards":[0,12,51],"playerIndex":2,"matchId":5}"""
        },
        { new Match.SelectHokm { hokm = 5, matchId = 1 }, """{"hokm":5,"matchId":1}""" },
        { new Match.SendCard { matchId = 1, playerId = 2, card = 40 }, """{"matchId":1,"playerId":2,"card":40}""" },
        { new Match.WinTurn { matchId = 1, winnerTeam = 1, playerTurn = 3 }, """{"matchId":1,"winnerTeam":1,"playerTurn":3}""" },
        { new Match.EndGame { winnerTeam = 0 }, """{"winnerTeam":0}""" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void Messages_are_written_compact_in_field_order(object message, string json)
    {
        // Rows arrive as object, so the switch restores the concrete type before Write is called.
        // A new message type in Written needs its own arm here, or its row ends in
        // ArgumentException.
        string written = message switch
        {
            PlayerData m => MessageJson.Write(m),
            PlayersMatch m => MessageJson.Write(m),
            Match.StartMatch m => MessageJson.Write(m),
            Match.SelectHokm m => MessageJson.Write(m),
            Match.SendCard m => MessageJson.Write(m),
            Match.WinTurn m => MessageJson.Write(m),
            Match.EndGame m => MessageJson.Write(m),
            _ => throw new ArgumentException("not a message"),
        };
        Assert.Equal(json, written);
    }

    /// <summary>
    /// The third row also carries an unknown key with nested values, which has to be skipped whole
    /// without disturbing the fields around it.
    /// </summary>
    [Theory]
    [InlineData("""{"matchId":4,"winnerTeam":1,"playerTurn":2}""")]
    [InlineData("""{"MatchId":4,"WinnerTeam":1,"PlayerTurn":2}""")]
    [InlineData("""{"MATCHID":4,"winnerteam":1,"playerTurn":2,"extra":{"deep":[1,2,{"x":null}]}}""")]
    [InlineData("""{"playerTurn":2,"winnerTeam":1,"matchId":4}""")]
    [InlineData(" {\"matchId\":4,\"winnerTeam\":1,\"playerTurn\":2}\n")]
    public void Keys_match_regardless_of_case_order_and_extras(string json)
    {
        var read = MessageJson.Read<Match.WinTurn>(json);
        Assert.Equal((4, 1, 2), (read.matchId, read.winnerTeam, read.playerTurn));
    }

    [Fact]
    public void Zero_fill_after_the_payload_is_ignored()
    {
        var start = new Match.StartMatch { hakem = 1, cards = [.. Enumerable.Range(0, 13)], playerIndex = 2, matchId = 77 };
        string json = MessageJson.Write(start);

        // The 900 zero characters imitate the fill behind a payload in a fixed-size frame. Other
        // trailing text, such as the x in Anything_but_one_record_is_refused, still has to fail.
        var read = MessageJson.Read<Match.StartMatch>(json + new string('\0', 900));

        Assert.Equal(json, MessageJson.Write(read));
    }

    [Theory]
    [InlineData("""{"name":null,"icon":2,"id":3}""", "", 2, 3)]
    [InlineData("""{"icon":2}""", "", 2, 0)]
    [InlineData("""{}""", "", 0, 0)]
    [InlineData("""{"NAME":"رضا"}""", "رضا", 0, 0)]
    public void Missing_or_null_fields_are_empty_not_null(string json, string name, int icon, int id)
    {
        // An absent number reads as 0 and an absent name as "", so {} gives ("", 0, 0).
        var read = MessageJson.Read<PlayerData>(json);
        Assert.Equal((name, icon, id), (read.name, read.icon, read.id));
    }

    [Theory]
    [InlineData("""{"playerDatas":null,"matchId":1}""")]
    [InlineData("""{"matchId":1}""")]
    public void Missing_or_null_lists_are_empty(string json) =>
        Assert.Empty(MessageJson.Read<PlayersMatch>(json).playerDatas);

    /// <summary>
    /// Numbers must be whole and fit an int: "4" in quotes, 4.5 and 99999999999 (above 2147483647)
    /// all fail. The last row fails on nesting alone, since unknown keys with shallower values are
    /// accepted in Keys_match_regardless_of_case_order_and_extras.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("""{"matchId":"4"}""")]
    [InlineData("""{"matchId":4.5}""")]
    [InlineData("""{"matchId":99999999999}""")]
    [InlineData("""{"matchId":true}""")]
    [InlineData("""{"matchId":4""")]
    [InlineData("""{"matchId":4} {"matchId":5}""")]
    [InlineData("""{"matchId":4}x""")]
    [InlineData("""{"matchId":4,"extra":[[[[[[[[[[1]]]]]]]]]]}""")]
    public void Anything_but_one_record_is_refused(string json)
    {
        Assert.Throws<JsonException>(() => MessageJson.Read<Match.SendCard>(json));
        // The same text goes through TryRead as bytes, which must return false with a non-empty
        // reason instead of throwing.
        Assert.False(MessageJson.TryRead<Match.SendCard>(System.Text.Encoding.UTF8.GetBytes(json), out _, out string error));
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData("""{"cards":[1,"2"]}""")]
    [InlineData("""{"cards":{"a":1}}""")]
    [InlineData("""{"cards":[1,null]}""")]
    public void Lists_of_the_wrong_type_are_refused(string json) =>
        Assert.Throws<JsonException>(() => MessageJson.Read<Match.StartMatch>(json));

    /// <summary>
    /// A null list is read as empty, but a null entry inside a list is refused, so code that walks
    /// playerDatas meets no null player.
    /// </summary>
    [Theory]
    [InlineData("""{"playerDatas":[null]}""")]
    [InlineData("""{"playerDatas":[{"name":5}]}""")]
    [InlineData("""{"playerDatas":[[]]}""")]
    public void Player_lists_with_bad_entries_are_refused(string json) =>
        Assert.Throws<JsonException>(() => MessageJson.Read<PlayersMatch>(json));

    [Fact]
    public void Round_trip_keeps_every_field()
    {
        var match = new PlayersMatch
        {
            matchId = int.MaxValue,
            playerDatas = [new PlayerData { name = "نگار & co", icon = -1, id = int.MinValue }, new PlayerData()],
        };
        var read = MessageJson.Read<PlayersMatch>(MessageJson.Write(match));
        Assert.Equal(MessageJson.Write(match), MessageJson.Write(read));
        // Comparing two written forms would miss a name that Write itself spoils, because both
        // sides would be spoilt alike. This line checks the name against the literal.
        Assert.Equal("نگار & co", read.playerDatas[0].name);
    }
}
