namespace sharedModels;

/// <summary>Seats 0..3 play in turn s -> s+1; seats 0 and 2 are team 0, seats 1 and 3 team 1.</summary>
public static class Seats
{
    public const int Count = 4;

    public static int Next(int seat) => (seat + 1) % Count;

    /// <summary>The seat <paramref name="steps"/> turns after <paramref name="seat"/> (steps >= 0).</summary>
    public static int After(int seat, int steps) => (seat + steps) % Count;

    /// <summary>The seat on turn for a turn counter that started at seat 0 and grows by one a card.</summary>
    public static int OnTurn(int turnCount) => turnCount % Count;

    public static int Partner(int seat) => (seat + 2) % Count;

    public static int TeamOf(int seat) => seat % 2;
}
