namespace sharedModels;

/// <summary>
/// Chooses the card a bot plays, and holds the trick-value rules used to find a trick's winner.
/// The selector reads its lists when <see cref="GetCard"/> runs, so one instance can serve a whole hand
/// as long as the caller keeps the lists up to date.
/// </summary>
public class BotCardSelector
{
    protected readonly int _hokm;
    protected readonly int _playerId;
    /// <summary>Every card played so far in the hand.</summary>
    protected readonly List<int> _sentCard;
    /// <summary>The bot's hand, in deal order.</summary>
    protected readonly List<int> _card;
    /// <summary>The current trick, seat -> card in play order; empty when the bot leads.</summary>
    protected readonly OrderedDictionary<int, int> _centerCarts;
    private readonly Random? _random;

    public BotCardSelector(
        int hokm,
        int playerId,
        List<int> sentCard,
        List<int> card,
        OrderedDictionary<int, int> centerCarts,
        Random? random = null)
    {
        if (!HokmRules.IsValidHokm(hokm))
            throw new ArgumentOutOfRangeException(nameof(hokm), hokm, "Hokm must be 0..5.");
        if (playerId is < 0 or >= Seats.Count)
            throw new ArgumentOutOfRangeException(nameof(playerId), playerId, "Seat must be 0..3.");
        _hokm = hokm;
        _playerId = playerId;
        _sentCard = sentCard ?? throw new ArgumentNullException(nameof(sentCard));
        _card = card ?? throw new ArgumentNullException(nameof(card));
        _centerCarts = centerCarts ?? throw new ArgumentNullException(nameof(centerCarts));
        _random = random;
    }

    /// <summary>
    /// Trick value of card <paramref name="value"/> when <paramref name="firstCardType"/> was led:
    /// trump N+13, led suit N, other suits N+13 under low no-trump and N-13 otherwise.
    /// </summary>
    public static int GetCardIndex(int firstCardType, int value, int hokm)
    {
        int suit = CardConvertor.SuitOf(value);
        int number = CardConvertor.NumberOf(value);
        if (suit == hokm)
            return number + CardConvertor.NumbersPerSuit;
        if (suit == firstCardType)
            return number;
        return hokm == HokmRules.LowNoTrump
            ? number + CardConvertor.NumbersPerSuit
            : number - CardConvertor.NumbersPerSuit;
    }

    /// <summary>
    /// Seat currently winning the trick: largest trick value (smallest under low no-trump);
    /// on equal values the card played first wins.
    /// </summary>
    public static int SelectMaxCard(OrderedDictionary<int, int> centerCard, int firstCardType, int hokm)
    {
        if (centerCard.Count == 0)
            throw new ArgumentException("The trick has no cards.", nameof(centerCard));

        bool lowestWins = hokm == HokmRules.LowNoTrump;
        int bestSeat = -1;
        int bestValue = 0;
        foreach (var (seat, card) in centerCard)
        {
            int value = GetCardIndex(firstCardType, card, hokm);
            if (bestSeat < 0 || (lowestWins ? value < bestValue : value > bestValue))
            {
                bestSeat = seat;
                bestValue = value;
            }
        }
        return bestSeat;
    }

    public int GetCard()
    {
        if (_card.Count == 0)
            throw new InvalidOperationException("The bot has no cards left.");
        return GetBestCard(OrderCard(SelectCanSendCards(_centerCarts)), _centerCarts);
    }

    /// <summary>Cards of the led suit in hand order, or the whole hand when leading or void.</summary>
    public List<int> SelectCanSendCards(OrderedDictionary<int, int> centerCard)
    {
        var result = new List<int>(_card.Count);
        if (centerCard.Count > 0)
        {
            int led = HokmRules.LedSuit(centerCard);
            foreach (int card in _card)
            {
                if (CardConvertor.SuitOf(card) == led)
                    result.Add(card);
            }
        }
        if (result.Count == 0)
            result.AddRange(_card);
        return result;
    }

    /// <summary>Copy sorted by number, high first (low first under low no-trump); equal numbers keep their order.</summary>
    public List<int> OrderCard(List<int> canSendCards)
    {
        var result = new List<int>(canSendCards);
        bool descending = _hokm != HokmRules.LowNoTrump;
        // Insertion sort: stable, and a hand is at most 13 cards.
        for (int i = 1; i < result.Count; i++)
        {
            int card = result[i];
            int number = CardConvertor.NumberOf(card);
            int j = i - 1;
            while (j >= 0 && (descending
                       ? CardConvertor.NumberOf(result[j]) < number
                       : CardConvertor.NumberOf(result[j]) > number))
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = card;
        }
        return result;
    }

    public int GetBestCard(List<int> canSendCards, OrderedDictionary<int, int> centerCard)
    {
        if (canSendCards.Count == 0)
            throw new ArgumentException("No card to choose from.", nameof(canSendCards));

        if (centerCard.Count == 0)
        {
            var preferred = Playable(GetSuperiorCard(canSendCards, centerCard), canSendCards);
            if (preferred.Count == 0)
                return canSendCards[Random.Next(canSendCards.Count)];
            var plain = preferred.FindAll(card => CardConvertor.SuitOf(card) != _hokm);
            var pool = plain.Count > 0 ? plain : preferred;
            return pool[Random.Next(pool.Count)];
        }

        int led = HokmRules.LedSuit(centerCard);
        if (centerCard.Count < Seats.Count - 1 || PrefersOnLastCard)
        {
            var preferred = Playable(GetSuperiorCard(canSendCards, centerCard, led), canSendCards);
            if (preferred.Count > 0)
                return LowestValue(preferred, led);
        }

        int best = SelectMaxCard(centerCard, led, _hokm);
        if (best == Seats.Partner(_playerId))
            return Weakest(canSendCards, led);

        int bestValue = GetCardIndex(led, centerCard[best], _hokm);
        int beaters = 0;
        foreach (int card in canSendCards)
        {
            if (GetCardIndex(led, card, _hokm) > bestValue)
                beaters++;
        }
        if (beaters == 0)
            return Weakest(canSendCards, led);

        int pick = Random.Next(beaters);
        foreach (int card in canSendCards)
        {
            if (GetCardIndex(led, card, _hokm) > bestValue && pick-- == 0)
                return card;
        }
        throw new InvalidOperationException("Unreachable: a beater was counted but not found.");
    }

    /// <summary>Cards the bot would rather lead with. Must be a subset of <paramref name="canSendCart"/>.</summary>
    public virtual List<int> GetSuperiorCard(List<int> canSendCart, OrderedDictionary<int, int> centerCard) => [];

    /// <summary>Cards the bot would rather play second or third. Must be a subset of <paramref name="canSendCart"/>.</summary>
    public virtual List<int> GetSuperiorCard(
        List<int> canSendCart, OrderedDictionary<int, int> centerCard, int firstCartType) => [];

    /// <summary>
    /// Whether the preferred-card list also decides the trick's fourth card. The plain rules leave the fourth
    /// card to the partner and beater rules; a selector with a memory of the hand uses its list there too, so
    /// that it never throws away a sure winner.
    /// </summary>
    protected virtual bool PrefersOnLastCard => false;

    private Random Random => _random ?? new Random();

    private static List<int> Playable(List<int> preferred, List<int> canSendCards) =>
        preferred.Count == 0 ? preferred : preferred.FindAll(canSendCards.Contains);

    /// <summary>
    /// First card after a stable sort by value ascending, or the last one under low no-trump:
    /// the earliest lowest value, or the latest highest value.
    /// </summary>
    private int Weakest(List<int> cards, int led)
    {
        bool lowNoTrump = _hokm == HokmRules.LowNoTrump;
        int chosen = cards[0];
        int chosenValue = GetCardIndex(led, chosen, _hokm);
        for (int i = 1; i < cards.Count; i++)
        {
            int value = GetCardIndex(led, cards[i], _hokm);
            if (lowNoTrump ? value >= chosenValue : value < chosenValue)
            {
                chosen = cards[i];
                chosenValue = value;
            }
        }
        return chosen;
    }

    /// <summary>
    /// Lowest trick value: the earliest one, or under low no-trump the latest one
    /// (the last card after a stable sort by value descending).
    /// </summary>
    private int LowestValue(List<int> cards, int led)
    {
        bool lowNoTrump = _hokm == HokmRules.LowNoTrump;
        int chosen = cards[0];
        int chosenValue = GetCardIndex(led, chosen, _hokm);
        for (int i = 1; i < cards.Count; i++)
        {
            int value = GetCardIndex(led, cards[i], _hokm);
            if (lowNoTrump ? value <= chosenValue : value < chosenValue)
            {
                chosen = cards[i];
                chosenValue = value;
            }
        }
        return chosen;
    }
}
