namespace sharedModels;

/// <summary>
/// Trump modes and hand-level rules. Hokm 0..3 makes that suit trump, <see cref="HighNoTrump"/>
/// lets the highest card of the led suit win, <see cref="LowNoTrump"/> the lowest.
/// </summary>
public static class HokmRules
{
    public const int HighNoTrump = 4;
    public const int LowNoTrump = 5;
    public const int HokmCount = 6;
    public const int HandSize = 13;
    public const int TricksToWinHand = 7;

    /// <summary>Cards the hakem holds when it chooses the hokm.</summary>
    public const int FirstBatch = 5;

    public static bool IsValidHokm(int hokm) => hokm is >= 0 and < HokmCount;

    /// <summary>Suit of the first card of the trick. The trick must not be empty.</summary>
    public static int LedSuit(OrderedDictionary<int, int> trick)
    {
        if (trick.Count == 0)
            throw new ArgumentException("The trick has no cards.", nameof(trick));
        return CardConvertor.SuitOf(trick.GetAt(0).Value);
    }

    /// <summary>
    /// Whether <paramref name="card"/> may be played from <paramref name="hand"/> onto <paramref name="trick"/>:
    /// it must be in the hand, and of the led suit if the hand holds that suit.
    /// </summary>
    public static bool CanPlay(IReadOnlyList<int> hand, OrderedDictionary<int, int> trick, int card)
    {
        bool inHand = false;
        for (int i = 0; i < hand.Count; i++)
        {
            if (hand[i] == card)
            {
                inHand = true;
                break;
            }
        }
        if (!inHand)
            return false;
        if (trick.Count == 0)
            return true;

        int led = LedSuit(trick);
        if (CardConvertor.SuitOf(card) == led)
            return true;
        for (int i = 0; i < hand.Count; i++)
        {
            if (CardConvertor.SuitOf(hand[i]) == led)
                return false;
        }
        return true;
    }

    /// <summary>The hakem keeps the seat when its team won the hand, otherwise it moves to the next seat.</summary>
    public static int NextHakem(int hakem, int winningTeam) =>
        Seats.TeamOf(hakem) == winningTeam ? hakem : Seats.Next(hakem);

    /// <summary>
    /// Fills <paramref name="deck"/> (52 entries) with a shuffled deck: every card 0..51 draws a key in 1..99
    /// and the cards are stably sorted by key. Seat i is then dealt positions 13i..13i+12.
    /// </summary>
    public static void Shuffle(Span<int> deck, Random random) => Shuffle(deck, random.Next);

    /// <summary>
    /// <see cref="Shuffle(Span{int}, Random)"/> with the keys drawn from <paramref name="range"/>
    /// (min inclusive, max exclusive), one per card in index order.
    /// </summary>
    public static void Shuffle(Span<int> deck, Func<int, int, int> range)
    {
        if (deck.Length != CardConvertor.CardCount)
            throw new ArgumentException($"A deck holds {CardConvertor.CardCount} cards.", nameof(deck));

        const int maxKey = 99;
        Span<int> keys = stackalloc int[CardConvertor.CardCount];
        Span<int> start = stackalloc int[maxKey + 2];
        start.Clear();
        for (int card = 0; card < keys.Length; card++)
        {
            int key = range(1, maxKey + 1);
            keys[card] = key;
            start[key + 1]++;
        }
        for (int key = 1; key < start.Length; key++)
            start[key] += start[key - 1];
        // Counting sort; cards are visited in index order, so equal keys keep that order.
        for (int card = 0; card < keys.Length; card++)
            deck[start[keys[card]]++] = card;
    }
}
