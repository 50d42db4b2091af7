/*
 * Forwards each choice to the wrapped bot unchanged, recording in the given LevelStats how long it
 * took and whether the card was a blunder. Players of the same level in one tally share that
 * object, and its counters are updated without a lock, so one thread must own it.
 */
using System.Diagnostics;
using sharedModels;

namespace Simulator;

/// <summary>Times a player's decisions and counts its blunders.</summary>
internal sealed class MeasuredPlayer(IBotPlayer inner, LevelStats stats) : IBotPlayer
{
    public BotLevel Level => inner.Level;

    public int ChooseHokm(ReadOnlySpan<int> firstFive)
    {
        long start = Stopwatch.GetTimestamp();
        int hokm = inner.ChooseHokm(firstFive);
        stats.Hokms.Add(Nanoseconds(start));
        return hokm;
    }

    public int ChooseCard(SeatView view)
    {
        long start = Stopwatch.GetTimestamp();
        int card = inner.ChooseCard(view);
        stats.Cards.Add(Nanoseconds(start));
        // Checked after the time is recorded, so the check's own cost stays out of the decision
        // figure.
        switch (BlunderChecker.Check(view, card))
        {
            case Blunder.OvertookPartner: stats.Overtook++; break;
            case Blunder.ThrewWinner: stats.Threw++; break;
            case Blunder.None: break;
        }
        return card;
    }

    private static readonly double NanosecondsPerTick = 1e9 / Stopwatch.Frequency;

    private static double Nanoseconds(long start) => (Stopwatch.GetTimestamp() - start) * NanosecondsPerTick;
}
