namespace _7Khabis;

/// <summary>The last thing that happened on the table, for the line that tells it.</summary>
/// <param name="Seat">The seat that moved.</param>
/// <param name="Effect">The effect of the card it played (<see cref="KhabisEffect.None"/> for a draw).</param>
/// <param name="Drawn">Cards it drew; -1 when it played.</param>
/// <param name="Other">The seat the move touched: the skipped seat, the seat given a card; else -1.</param>
public readonly record struct KhabisMove(int Seat, KhabisEffect Effect, int Drawn, int Other)
{
    public static readonly KhabisMove Nothing = new(-1, KhabisEffect.None, -1, -1);
}
