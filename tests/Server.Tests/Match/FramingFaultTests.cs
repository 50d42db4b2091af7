/*
 * Runs a theory over a table of named faults, each against a freshly started host. While a
 * four-player match plays in the background, a fifth connection sends the fault's bytes, and the
 * test then waits for the outcome the table names. The fault names tie the table to the switch in
 * InjectAsync, which only sends; judging the result is left to the test method. After the outcome
 * is settled, the background match is awaited and its four players' records are compared.
 */
using System.Text;
using sharedModels;

namespace Server.Tests.Match;

/// <summary>
/// Bad bytes on one connection while a clean four-player match plays on others. Each case ends in one of two
/// defined outcomes: the frame is dropped with a log line and the connection stays usable, or the connection
/// is closed. The clean match must finish untouched either way.
/// </summary>
public class FramingFaultTests
{
    /// <summary>
    /// The test tells Dropped from Refused by the counter it waits on: BadFrames for the first,
    /// RefusedJoins for the second.
    /// </summary>
    public enum Outcome
    {
        /// <summary>Read and acted on.</summary>
        Accepted,
        /// <summary>Dropped with a log line; the connection then joins normally.</summary>
        Dropped,
        /// <summary>Read, but the join it asks for is refused; the connection stays usable.</summary>
        Refused,
        /// <summary>The server closed the connection.</summary>
        Closed,
    }

    /// <summary>
    /// Each name must equal a case label in InjectAsync; a row without one fails with the
    /// ArgumentException there.
    /// </summary>
    public static TheoryData<string, Outcome> Faults => new()
    {
        { "one-byte writes", Outcome.Accepted },
        { "random split points", Outcome.Accepted },
        { "many frames in one write", Outcome.Accepted },
        { "partial frame then close", Outcome.Closed },
        { "partial frame then silence", Outcome.Closed },
        { "flood", Outcome.Closed },
        { "no ampersand", Outcome.Dropped },
        { "unknown key", Outcome.Dropped },
        { "over-long key", Outcome.Dropped },
        { "invalid UTF-8", Outcome.Dropped },
        { "data after the zero fill", Outcome.Dropped },
        { "wrong JSON types", Outcome.Dropped },
        { "not JSON", Outcome.Dropped },
        { "deep nesting", Outcome.Dropped },
        { "a key only the server sends", Outcome.Dropped },
        { "missing keys", Outcome.Refused },
        { "extra keys", Outcome.Accepted },
        { "too many bad frames", Outcome.Closed },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_faulty_connection_gets_its_outcome_and_the_match_beside_it_is_undisturbed(string fault, Outcome outcome)
    {
        await using var host = await MatchTestHost.StartAsync(o =>
        {
            // Short, so that the half frame followed by silence ends in a close well within the 20
            // seconds a wait may last.
            o.FrameTimeout = TimeSpan.FromSeconds(0.3);
        });
        var clean = await host.StartMatchAsync(4);
        // Not awaited yet, so the match is running while the faulty bytes go out; the await near
        // the end surfaces any player's failure.
        var match = Task.WhenAll(clean.Select(p => p.PlayAsync()));

        int account = await host.Accounts.AddAsync("خطا", 0);
        await using var faulty = await FrameClient.ConnectAsync(host.EndPoint);
        // A valid join that serves twice: InjectAsync cuts or alters it for some faults, and the
        // Dropped and Refused branches send it whole afterwards.
        var join = SocketFrame.EncodeMessage(MessageKeys.JoinToGame, host.Accounts.Join(account));
        // Taken before the injection, so the waits below look for growth and not for absolute
        // numbers.
        long badBefore = host.Server.Stats.BadFrames;
        long refusedBefore = host.Server.Stats.RefusedJoins;
        int logLines = host.Log.Lines.Count;

        await InjectAsync(fault, faulty, join, account, host.Accounts.TokenOf(account)!);

        switch (outcome)
        {
            // The first frame back must be the join list, holding this account alone: none of the
            // match's players may appear in it.
            case Outcome.Accepted:
                Assert.Equal([account], (await faulty.NextAsync<PlayersMatch>(MessageKeys.JoinToGame)).playerDatas.Select(p => p.id));
                break;
            // The valid join goes out on the same socket only after the fault was counted and
            // logged. Its reply shows that the bad frame took up exactly one frame's bytes and
            // that the account was still free.
            case Outcome.Dropped:
                await TestOptions.EventuallyAsync(() => host.Server.Stats.BadFrames > badBefore, "the frame counted as bad");
                await TestOptions.EventuallyAsync(() => host.Log.Lines.Count > logLines, "a log line for the dropped frame");
                await faulty.SendRawAsync(join);
                Assert.Equal([account], (await faulty.NextAsync<PlayersMatch>(MessageKeys.JoinToGame)).playerDatas.Select(p => p.id));
                break;
            case Outcome.Refused:
                await TestOptions.EventuallyAsync(() => host.Server.Stats.RefusedJoins > refusedBefore, "the join refused");
                await faulty.SendRawAsync(join);
                Assert.Equal([account], (await faulty.NextAsync<PlayersMatch>(MessageKeys.JoinToGame)).playerDatas.Select(p => p.id));
                break;
            // A reset counts as closed too: the client's read loop completes Closed after a
            // SocketException as well as after a zero-byte read. The wait throws once Patience
            // runs out.
            case Outcome.Closed:
                await faulty.WaitClosedAsync();
                await TestOptions.EventuallyAsync(() => host.Log.Lines.Count > logLines, "a log line for the closed connection");
                break;
        }

        await match;
        // One distinct value means that all four players were told the same winner.
        Assert.Single(clean.Select(p => p.WinnerTeam).Distinct());
        // Key and payload joined make one string per frame, so the comparison covers content and
        // order, with the first player as the reference.
        var course = clean[0].Course.Select(f => f.Key + f.Payload).ToList();
        Assert.All(clean, p => Assert.Equal(course, p.Course.Select(f => f.Key + f.Payload)));
    }

    /// <summary>
    /// Sends the bytes of one fault and reads nothing back. The account and token go into the JSON
    /// written by hand; the other cases start from the encoded join or from fixed text.
    /// </summary>
    private static async Task InjectAsync(string fault, FrameClient client, byte[] join, int account, string token)
    {
        switch (fault)
        {
            case "one-byte writes":
                // One send per byte, on a socket with NoDelay set, so the server has to rebuild
                // the frame from many small reads.
                for (int i = 0; i < join.Length; i++)
                    await client.SendRawAsync(join.AsMemory(i, 1));
                break;
            case "random split points":
                // The fixed seed gives the same split points in each run. Pieces are 1 to 299
                // bytes, as the upper bound is exclusive, and Math.Min trims the last one to what
                // is left.
                var random = new Random(3);
                for (int at = 0; at < join.Length;)
                {
                    int take = Math.Min(join.Length - at, random.Next(1, 300));
                    await client.SendRawAsync(join.AsMemory(at, take));
                    at += take;
                }
                break;
            case "many frames in one write":
                // A bad frame, the join, and a card from a player in no match: three frames, one write.
                await client.SendRawAsync(Frame("Nonsense&{}").Concat(join).Concat(
                    SocketFrame.EncodeMessage(MessageKeys.SendCard, new sharedModels.Match.SendCard { card = 1 })).ToArray());
                break;
            case "partial frame then close":
                // 500 of 1,024 bytes leave the frame unfinished. Only the sending side is shut
                // down, so the client can still see the server close its end.
                await client.SendRawAsync(join.AsMemory(0, 500));
                client.ShutdownSend();
                break;
            case "partial frame then silence":
                // This side stays open, so the close has to come from the server's frame timeout.
                await client.SendRawAsync(join.AsMemory(0, 500));
                break;
            case "flood":
                // 200 complete frames make one block of 204,800 bytes, so the server meets them as
                // fast as it can read.
                await client.SendRawAsync(Enumerable.Repeat(Frame("SendCard&{}"), 200).SelectMany(f => f).ToArray());
                break;
            case "no ampersand":
                await client.SendRawAsync(Frame("JoinToGame{\"id\":" + account + "}"));
                break;
            case "unknown key":
                await client.SendRawAsync(Frame("JoinGame&{\"id\":" + account + "}"));
                break;
            case "over-long key":
                // With its separator and payload the text is 203 bytes, which fits in a frame, so
                // nothing is cut off and only the key's length is wrong.
                await client.SendRawAsync(Frame(new string('J', 200) + "&{}"));
                break;
            case "invalid UTF-8":
                // The two raw bytes are spliced in as bytes because encoding a string could not
                // produce them: 0xC0 never occurs in valid UTF-8.
                await client.SendRawAsync(Frame([.. "JoinToGame&{\"name\":\""u8, 0xC0, 0xAF, .. "\",\"id\":1}"u8]));
                break;
            case "data after the zero fill":
                // Cloned because the caller still sends the untouched join afterwards to prove the
                // connection usable.
                var trailing = (byte[])join.Clone();
                trailing[^1] = (byte)'x';
                await client.SendRawAsync(trailing);
                break;
            case "wrong JSON types":
                // Well-formed JSON, but name is an array while icon and id are strings.
                await client.SendRawAsync(Frame("JoinToGame&{\"name\":[],\"icon\":\"2\",\"id\":\"" + account + "\"}"));
                break;
            case "not JSON":
                await client.SendRawAsync(Frame("JoinToGame&{id:" + account + ",}"));
                break;
            case "deep nesting":
                // The 100 opening brackets are matched by 100 closing ones, so this is well-formed
                // JSON that is merely nested too deep.
                await client.SendRawAsync(Frame("JoinToGame&{\"id\":" + account + ",\"x\":" + new string('[', 100) + new string(']', 100) + "}"));
                break;
            case "a key only the server sends":
                await client.SendRawAsync(Frame("EndGame&{\"winnerTeam\":0}"));
                break;
            case "missing keys":
                // Readable, but with no id there is no account to join as.
                await client.SendRawAsync(Frame("JoinToGame&{\"name\":\"x\"}"));
                break;
            case "extra keys":
                // The id and token are right, so the join must succeed with the unknown member,
                // itself nested, passed over.
                await client.SendRawAsync(Frame("JoinToGame&{\"id\":" + account + ",\"token\":\"" + token + "\",\"more\":{\"a\":[1,2]}}"));
                break;
            case "too many bad frames":
                // Twelve has to stay above the server's MaxBadFrames, or the connection would
                // remain open and the wait for its close would time out.
                for (int i = 0; i < 12; i++)
                    await client.SendRawAsync(Frame("Bad&" + i));
                break;
            default:
                throw new ArgumentException(fault);
        }
    }

    private static byte[] Frame(string text) => Frame(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A new array is all zeros, so copying the text to the front leaves the zero fill behind it:
    /// "Bad&amp;0" gives 5 bytes of text and 1,019 zeros. Text longer than a frame is cut at the
    /// frame's size.
    /// </summary>
    private static byte[] Frame(byte[] text)
    {
        var frame = new byte[SocketFrame.Size];
        text.AsSpan(0, Math.Min(text.Length, frame.Length)).CopyTo(frame);
        return frame;
    }
}
