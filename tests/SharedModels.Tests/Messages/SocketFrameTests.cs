/*
 * Fixes the layout of a socket frame: an ASCII key, an ampersand, a UTF-8 payload, then zero bytes
 * up to SocketFrame.Size. Encoding tests cover the exact size limit and the keys and payloads that
 * are refused, through both the text and the byte overloads. Decoding tests feed hand-built
 * buffers from the Frame helpers and expect one FrameStatus for each kind of damage. Decode only
 * splits and checks the frame; the payload's JSON is read afterwards with MessageJson.
 */
using System.Text;
using sharedModels;

namespace SharedModels.Tests.Messages;

public class SocketFrameTests
{
    [Fact]
    public void A_frame_is_key_ampersand_payload_then_zero_fill()
    {
        const string payload = """{"matchId":1,"playerId":2,"card":3}""";
        var frame = SocketFrame.Encode("SendCard", payload);

        var text = Encoding.UTF8.GetBytes("SendCard&" + payload);
        Assert.Equal(SocketFrame.Size, frame.Length);
        Assert.Equal(text, frame[..text.Length]);
        // Whatever follows the text must be zero, since Decode reports DataAfterFill when other
        // bytes come after the first zero.
        Assert.All(frame[text.Length..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_message_frame_decodes_to_the_same_record()
    {
        var players = new PlayersMatch { matchId = 3, playerDatas = [new PlayerData { name = "سارا&نیما", icon = 2, id = 8 }] };
        var frame = SocketFrame.EncodeMessage(MessageKeys.JoinToGame, players);

        Assert.Equal(FrameStatus.Ok, SocketFrame.Decode(frame, out var view));
        Assert.Equal(MessageKeys.JoinToGame, view.Key);
        Assert.Equal(MessageJson.Write(players), view.PayloadText);
        Assert.Equal("سارا&نیما", MessageJson.Read<PlayersMatch>(view.Payload).playerDatas[0].name);
    }

    [Theory]
    // key, payload length in 2-byte letters, fits
    [InlineData("EndGame", 508, true)]   // 7 + 1 + 1016 = 1024
    [InlineData("EndGame", 509, false)]  // 1026
    [InlineData("JoinToGame", 506, true)]
    [InlineData("JoinToGame", 507, false)]
    public void A_text_fits_up_to_exactly_1024_bytes(string key, int letters, bool fits)
    {
        // The letter takes two bytes in UTF-8, so the limit has to be counted in bytes, not
        // characters. JoinToGame with 506 letters needs 10 + 1 + 1012 = 1023 bytes and fits; 507
        // letters need 1025 and do not.
        string payload = new('ب', letters);
        var frame = new byte[SocketFrame.Size];
        Assert.Equal(fits, SocketFrame.TryEncode(key, payload, frame));
        Assert.Equal(fits, SocketFrame.TryEncode(key, Encoding.UTF8.GetBytes(payload), frame));
        if (!fits)
            Assert.Throws<ArgumentException>(() => SocketFrame.Encode(key, payload));
    }

    [Fact]
    public void A_message_too_long_for_a_frame_is_refused()
    {
        // Four names of 200 two-byte letters come to 1600 bytes before any JSON around them, well
        // over the 1024 of a frame.
        var players = new PlayersMatch { playerDatas = [.. Enumerable.Range(0, 4).Select(_ => new PlayerData { name = new string('ن', 200) })] };
        Assert.False(SocketFrame.TryEncodeMessage(MessageKeys.JoinToGame, players, new byte[SocketFrame.Size]));
        Assert.Throws<ArgumentException>(() => SocketFrame.EncodeMessage(MessageKeys.JoinToGame, players));
    }

    /// <summary>
    /// Refused keys are empty, contain a separator, a space or non-ASCII letters, or run to 33
    /// characters. A payload with a raw ampersand or a zero character is refused because decoding
    /// would end it at that point.
    /// </summary>
    [Theory]
    [InlineData("", "{}")]
    [InlineData("Send&Card", "{}")]
    [InlineData("Sendکارت", "{}")]
    [InlineData("Send Card", "{}")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefg", "{}")]
    [InlineData("SendCard", "{\"a\":\"&\"}")]
    [InlineData("SendCard", "{}\0")]
    public void Bad_keys_and_payloads_are_not_encoded(string key, string payload)
    {
        Assert.False(SocketFrame.TryEncode(key, payload, new byte[SocketFrame.Size]));
        Assert.False(SocketFrame.TryEncode(key, Encoding.UTF8.GetBytes(payload), new byte[SocketFrame.Size]));
    }

    /// <summary>
    /// The text would need only 10 bytes, but the destination must hold a whole frame including its
    /// fill.
    /// </summary>
    [Fact]
    public void A_short_destination_is_refused() =>
        Assert.False(SocketFrame.TryEncode("EndGame", "{}", new byte[SocketFrame.Size - 1]));

    /// <summary>
    /// The rows also fix which status wins when several could apply. A thousand letters without an
    /// ampersand give NoSeparator, not KeyTooLong, and a 0xFF key gives InvalidUtf8, not
    /// UnknownKey. Keys are case-sensitive, unlike JSON property names. 0xC3 0x28 is a lead byte
    /// without its continuation, and 0xED 0xA0 0x80 is an encoded surrogate, which UTF-8 forbids.
    /// An empty payload is still Ok.
    /// </summary>
    public static TheoryData<byte[], FrameStatus> Received => new()
    {
        { Frame("EndGame&{\"winnerTeam\":1}"), FrameStatus.Ok },
        { Frame("EndGame&{\"winnerTeam\":1}&tail&more"), FrameStatus.Ok },
        { Frame("EndGame&"), FrameStatus.Ok },
        { new byte[SocketFrame.Size - 1], FrameStatus.WrongLength },
        { new byte[SocketFrame.Size + 1], FrameStatus.WrongLength },
        { new byte[SocketFrame.Size], FrameStatus.Empty },
        { Frame("EndGame&{}\0junk"), FrameStatus.DataAfterFill },
        { Frame("EndGame{\"winnerTeam\":1}"), FrameStatus.NoSeparator },
        { Frame("&{}"), FrameStatus.EmptyKey },
        { Frame(new string('K', 33) + "&{}"), FrameStatus.KeyTooLong },
        { Frame(new string('K', 1000)), FrameStatus.NoSeparator },
        { Frame("endgame&{}"), FrameStatus.UnknownKey },
        { Frame("Hello&{}"), FrameStatus.UnknownKey },
        { Frame([.. "EndGame&{\"a\":\""u8, 0xC3, 0x28, .. "\"}"u8]), FrameStatus.InvalidUtf8 },
        { Frame([.. "SendCard&"u8, 0xED, 0xA0, 0x80]), FrameStatus.InvalidUtf8 },
        { Frame([0xFF, .. "&{}"u8]), FrameStatus.InvalidUtf8 },
        { FullFrame("EndGame&"), FrameStatus.Ok },
    };

    [Theory]
    [MemberData(nameof(Received))]
    public void Received_frames_decode_to_a_defined_status(byte[] frame, FrameStatus status) =>
        Assert.Equal(status, SocketFrame.Decode(frame, out _));

    /// <summary>
    /// A second ampersand ends the payload and the text behind it is dropped, so
    /// SendCard&amp;B&amp;C yields B. With nothing after the first one the payload is empty, not an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("EndGame&{\"winnerTeam\":1}", "EndGame", "{\"winnerTeam\":1}")]
    [InlineData("SendCard&B&C", "SendCard", "B")]
    [InlineData("EndTurn&", "EndTurn", "")]
    public void The_payload_is_the_text_between_the_first_two_separators(string text, string key, string payload)
    {
        Assert.Equal(FrameStatus.Ok, SocketFrame.Decode(Frame(text), out var view));
        Assert.Equal(key, view.Key);
        Assert.Equal(payload, view.PayloadText);
    }

    private static byte[] Frame(string text) => Frame(Encoding.UTF8.GetBytes(text));

    private static byte[] Frame(byte[] text)
    {
        var frame = new byte[SocketFrame.Size];
        // Shorter text leaves the rest of the new array as zero fill; longer text is cut at the
        // frame size instead of throwing.
        text.AsSpan(0, Math.Min(text.Length, frame.Length)).CopyTo(frame);
        return frame;
    }

    /// <summary>A frame whose text fills all 1024 bytes (no zero fill at all).</summary>
    private static byte[] FullFrame(string prefix)
    {
        var frame = Frame(prefix);
        // The fill starts at the character count of the prefix, which matches its byte count only
        // for ASCII prefixes.
        frame.AsSpan(prefix.Length).Fill((byte)' ');
        return frame;
    }
}
