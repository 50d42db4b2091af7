using sharedModels;

namespace Simulator;

/// <summary>Counts of one thread's games; side 0 is the level given as team 0.</summary>
internal sealed class Tally
{
    private readonly LevelStats[] _levels = [new(), new(), new()];

    public long[] GamesWon { get; } = new long[2];
    public long[] HandsWon { get; } = new long[2];

    /// <summary>Hands in which a seat of that side was hakem, and those its team won.</summary>
    public long[] HakemHands { get; } = new long[2];
    public long[] HakemWon { get; } = new long[2];

    public long Hands => HandsWon[0] + HandsWon[1];

    public LevelStats For(BotLevel level) => _levels[(int)level];

    public void Add(Tally other)
    {
        for (int side = 0; side < 2; side++)
        {
            GamesWon[side] += other.GamesWon[side];
            HandsWon[side] += other.HandsWon[side];
            HakemHands[side] += other.HakemHands[side];
            HakemWon[side] += other.HakemWon[side];
        }
        for (int i = 0; i < _levels.Length; i++)
            _levels[i].Add(other._levels[i]);
    }
}

/// <summary>Decision times and blunders of one level.</summary>
internal sealed class LevelStats
{
    public TimeHistogram Cards { get; } = new();
    public TimeHistogram Hokms { get; } = new();
    public long Overtook;
    public long Threw;

    public void Add(LevelStats other)
    {
        Cards.Add(other.Cards);
        Hokms.Add(other.Hokms);
        Overtook += other.Overtook;
        Threw += other.Threw;
    }
}
