using System.Numerics;

namespace sharedModels;

/// <summary>Sets of cards as 52-bit masks: bit c stands for card index c, each suit's 13 numbers side by side.</summary>
public static class CardMask
{
    public const ulong All = (1UL << CardConvertor.CardCount) - 1;
    private const ulong OneSuit = (1UL << CardConvertor.NumbersPerSuit) - 1;

    public static ulong Suit(int suit) => OneSuit << (suit * CardConvertor.NumbersPerSuit);

    public static ulong Of(int card) => 1UL << card;

    public static ulong Of(IReadOnlyList<int> cards)
    {
        ulong mask = 0;
        for (int i = 0; i < cards.Count; i++)
            mask |= 1UL << cards[i];
        return mask;
    }

    public static bool Has(ulong mask, int card) => (mask & (1UL << card)) != 0;

    public static int Count(ulong mask) => BitOperations.PopCount(mask);

    /// <summary>Lowest card index in a non-empty mask.</summary>
    public static int Lowest(ulong mask) => BitOperations.TrailingZeroCount(mask);

    /// <summary>Highest card index in a non-empty mask.</summary>
    public static int Highest(ulong mask) => 63 - BitOperations.LeadingZeroCount(mask);

    /// <summary>Cards of the same suit above <paramref name="card"/> (higher numbers).</summary>
    public static ulong Above(int card) => Suit(CardConvertor.SuitOf(card)) & ~((2UL << card) - 1);

    /// <summary>Cards of the same suit below <paramref name="card"/> (lower numbers).</summary>
    public static ulong Below(int card) => Suit(CardConvertor.SuitOf(card)) & ((1UL << card) - 1);
}
