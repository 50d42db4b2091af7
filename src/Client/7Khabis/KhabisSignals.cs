namespace _7Khabis;

/// <summary>Signals of the Seven Khabis table, besides the card table's own.</summary>
public static class KhabisSignals
{
    /// <summary>A move has been laid out: hands, centre pile, turn or suit may have changed.</summary>
    public readonly record struct TableChanged(int turn);

    /// <summary>A seat emptied its hand: the round is over.</summary>
    public readonly record struct RoundEnded(int winner);
}
