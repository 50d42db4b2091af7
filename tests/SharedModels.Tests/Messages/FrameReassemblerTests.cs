/*
 * Checks that FrameReassembler rebuilds 1024-byte frames from a byte stream cut at arbitrary
 * points. One test feeds the same five frames through many lists of cuts, draining complete frames
 * after each chunk; the other leaves a frame unfinished and resets. Both follow PendingBytes, the
 * count of bytes held for a frame not yet complete.
 */
using sharedModels;

namespace SharedModels.Tests.Messages;

public class FrameReassemblerTests
{
    /// <summary>
    /// Each list must add up to 5 * 1024 = 5120 bytes.
    /// </summary>
    public static TheoryData<string, int[]> Splits => new()
    {
        { "whole frames one write each", [1024, 1024, 1024, 1024, 1024] },
        { "all five in one write", [5 * 1024] },
        { "one byte at a time", [.. Enumerable.Repeat(1, 5 * 1024)] },
        { "split just before and after a boundary", [1023, 2, 1022, 1024, 1025, 1024] },
        { "a frame and a half, then the rest", [1536, 1536, 2048] },
        { "seeded random cuts", RandomCuts(5 * 1024, new Random(42)) },
        { "other seeded random cuts", RandomCuts(5 * 1024, new Random(7)) },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Frames_come_out_whole_and_in_order_however_the_stream_is_cut(string name, int[] cuts)
    {
        Assert.Equal(5 * 1024, cuts.Sum());
        // The fields vary with i, so lost or swapped frames show up in the comparison.
        var frames = Enumerable.Range(0, 5)
            .Select(i => SocketFrame.EncodeMessage(MessageKeys.SendCard, new Match.SendCard { matchId = i, playerId = i % 4, card = i * 10 }))
            .ToArray();
        var stream = frames.SelectMany(f => f).ToArray();
        using var reassembler = new FrameReassembler();
        var seen = new List<byte[]>();

        int at = 0;
        foreach (int cut in cuts)
        {
            ReadOnlySpan<byte> data = stream.AsSpan(at, cut);
            at += cut;
            // One chunk can complete several frames, so TryTake is called until it returns false.
            // It moves data past what it used, and by then even an incomplete tail has been taken
            // in.
            while (reassembler.TryTake(ref data, out var frame))
                seen.Add(frame.ToArray());
            Assert.True(data.IsEmpty);
        }

        Assert.True(seen.Count == 5, name);
        Assert.Equal(frames, seen);
        Assert.Equal(0, reassembler.PendingBytes);
    }

    [Fact]
    public void An_incomplete_frame_is_held_back_and_reset_drops_it()
    {
        var frame = SocketFrame.Encode(MessageKeys.EndGame, "{}");
        using var reassembler = new FrameReassembler();

        ReadOnlySpan<byte> data = frame.AsSpan(0, 600);
        Assert.False(reassembler.TryTake(ref data, out _));
        Assert.Equal(600, reassembler.PendingBytes);

        // Without the reset, the first 424 bytes of the next data would be joined to the 600 held
        // to make a frame.
        reassembler.Reset();
        data = frame;
        Assert.True(reassembler.TryTake(ref data, out var whole));
        Assert.Equal(frame, whole.ToArray());
    }

    private static int[] RandomCuts(int total, Random random)
    {
        var cuts = new List<int>();
        while (total > 0)
        {
            // Cuts run from 1 to 1499 bytes, so some can span a whole frame; the minimum trims the
            // last one to end exactly at total.
            int cut = Math.Min(total, random.Next(1, 1500));
            cuts.Add(cut);
            total -= cut;
        }
        return [.. cuts];
    }
}
