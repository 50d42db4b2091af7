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
        stats.Hokms.Add(Stopwatch.GetElapsedTime(start));
        return hokm;
    }

    public int ChooseCard(SeatView view)
    {
        long start = Stopwatch.GetTimestamp();
        int card = inner.ChooseCard(view);
        stats.Cards.Add(Stopwatch.GetElapsedTime(start));
        switch (BlunderChecker.Check(view, card))
        {
            case Blunder.OvertookPartner: stats.Overtook++; break;
            case Blunder.ThrewWinner: stats.Threw++; break;
            case Blunder.None: break;
        }
        return card;
    }
}
