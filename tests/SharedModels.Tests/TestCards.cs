using sharedModels;

namespace SharedModels.Tests;

internal static class TestCards
{
    public static int C(int suit, int number) => suit * 13 + number;

    /// <summary>A trick led by <paramref name="leader"/>, the other seats following in turn.</summary>
    public static OrderedDictionary<int, int> Trick(int leader, params int[] cards)
    {
        var trick = new OrderedDictionary<int, int>();
        int seat = leader;
        foreach (int card in cards)
        {
            trick.Add(seat, card);
            seat = Seats.Next(seat);
        }
        return trick;
    }
}

/// <summary>Random whose int draws come from a function of the requested bound; records the bounds asked for.</summary>
internal sealed class ScriptedRandom(Func<int, int> pick) : Random
{
    public List<int> Bounds { get; } = [];

    public override int Next(int maxValue)
    {
        Bounds.Add(maxValue);
        int value = pick(maxValue);
        Assert.InRange(value, 0, maxValue - 1);
        return value;
    }

    public override int Next(int minValue, int maxValue) => minValue + Next(maxValue - minValue);
}
