namespace sharedModels;

/// <summary>
/// A hokm read from the hakem's first five cards: the suit with the best length and strength, high no-trump
/// ("سر") for a hand of high cards spread over the suits, low no-trump ("نرس") for one of low cards.
/// </summary>
public static class HokmChooser
{
    public static int FromFirstFive(ReadOnlySpan<int> cards)
    {
        Span<int> score = stackalloc int[CardConvertor.SuitCount];
        Span<int> count = stackalloc int[CardConvertor.SuitCount];
        Span<int> numbers = stackalloc int[CardConvertor.SuitCount];
        int high = 0;
        int low = 0;
        foreach (int card in cards)
        {
            int suit = CardConvertor.SuitOf(card);
            int number = CardConvertor.NumberOf(card);
            count[suit]++;
            numbers[suit] += number;
            // Ace 4, king 3, queen 2, jack 1: the honours that take tricks.
            int honour = Math.Max(0, number - 8);
            score[suit] += 3 + honour;
            high += honour;
            if (number <= 3)
                low++;
        }

        int best = 0;
        int longest = 0;
        for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
        {
            if (score[suit] > score[best] || (score[suit] == score[best] && numbers[suit] > numbers[best]))
                best = suit;
            longest = Math.Max(longest, count[suit]);
        }
        if (longest <= 2 && high >= 10)
            return HokmRules.HighNoTrump;
        if (longest <= 2 && low >= 4 && high <= 1)
            return HokmRules.LowNoTrump;
        return best;
    }
}
