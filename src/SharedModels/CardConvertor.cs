namespace sharedModels;

/// <summary>
/// A card is an index 0..51: suit ("model") = index / 13, number ("model index") = index % 13.
/// Within a suit a higher number beats a lower one.
/// </summary>
public static class CardConvertor
{
    public const int SuitCount = 4;
    public const int NumbersPerSuit = 13;
    public const int CardCount = SuitCount * NumbersPerSuit;

    public static (int model, int modelIndex) ConvertToModelAndIndexModel(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, CardCount);
        return (index / NumbersPerSuit, index % NumbersPerSuit);
    }

    public static int ConvertToIndex(int model, int modelIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(model);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(model, SuitCount);
        ArgumentOutOfRangeException.ThrowIfNegative(modelIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(modelIndex, NumbersPerSuit);
        return modelIndex + model * NumbersPerSuit;
    }

    /// <summary>Suit of a card, without range checks.</summary>
    public static int SuitOf(int index) => index / NumbersPerSuit;

    /// <summary>Number of a card inside its suit, without range checks.</summary>
    public static int NumberOf(int index) => index % NumbersPerSuit;
}
