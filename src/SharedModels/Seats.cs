namespace sharedModels;

/// <summary>Seats 0..3 play in turn s -> s+1; seats 0 and 2 are team 0, seats 1 and 3 team 1.</summary>
public static class Seats
{
    public const int Count = 4;

    public static int Next(int seat) => (seat + 1) % Count;

    public static int Partner(int seat) => (seat + 2) % Count;

    public static int TeamOf(int seat) => seat % 2;
}
