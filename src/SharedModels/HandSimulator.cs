namespace sharedModels;

/// <summary>One card put on the table.</summary>
public readonly record struct CardPlay(int Seat, int Card);

public readonly record struct HandResult(int Hakem, int Hokm, int WinningTeam, int Team0Tricks, int Team1Tricks)
{
    public int TricksPlayed => Team0Tricks + Team1Tricks;

    public bool HakemTeamWon => Seats.TeamOf(Hakem) == WinningTeam;
}

/// <summary>
/// Plays whole hands with four <see cref="BotCardSelector"/> bots and no presentation.
/// Buffers are reused between hands; <see cref="Deal"/> and <see cref="Plays"/> describe the last hand played.
/// </summary>
public sealed class HandSimulator
{
    private readonly Random _random;
    private readonly int[] _deck = new int[CardConvertor.CardCount];
    private readonly List<int>[] _hands = NewLists(HokmRules.HandSize);
    // Cards each seat has played this hand; the bots' memory is these lists joined in seat order.
    private readonly List<int>[] _played = NewLists(HokmRules.HandSize);
    private readonly List<int> _sentCard = new(CardConvertor.CardCount);
    private readonly OrderedDictionary<int, int> _trick = new(Seats.Count);
    private readonly BotCardSelector[] _bots = new BotCardSelector[Seats.Count];
    private readonly CardPlay[] _plays = new CardPlay[CardConvertor.CardCount];
    private int _playCount;

    public HandSimulator(Random random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>The deck of the last hand; seat i held positions 13i..13i+12, in that order.</summary>
    public ReadOnlySpan<int> Deal => _deck;

    /// <summary>Every card of the last hand in play order, four per trick.</summary>
    public ReadOnlySpan<CardPlay> Plays => _plays.AsSpan(0, _playCount);

    /// <summary>Shuffles, lets the hakem pick a random hokm, and plays the hand.</summary>
    public HandResult PlayHand(int hakem)
    {
        HokmRules.Shuffle(_deck, _random);
        int hokm = _random.Next(HokmRules.HokmCount);
        return PlayDealtHand(hakem, hokm);
    }

    /// <summary>Plays a hand from a given 52-card deck.</summary>
    public HandResult PlayHand(int hakem, int hokm, ReadOnlySpan<int> deck)
    {
        if (deck.Length != CardConvertor.CardCount)
            throw new ArgumentException($"A deck holds {CardConvertor.CardCount} cards.", nameof(deck));
        deck.CopyTo(_deck);
        return PlayDealtHand(hakem, hokm);
    }

    private HandResult PlayDealtHand(int hakem, int hokm)
    {
        if (hakem is < 0 or >= Seats.Count)
            throw new ArgumentOutOfRangeException(nameof(hakem), hakem, "Seat must be 0..3.");

        for (int seat = 0; seat < Seats.Count; seat++)
        {
            var hand = _hands[seat];
            hand.Clear();
            for (int i = 0; i < HokmRules.HandSize; i++)
                hand.Add(_deck[seat * HokmRules.HandSize + i]);
            _played[seat].Clear();
            _bots[seat] = new BotCardSelector(hokm, seat, _sentCard, hand, _trick, _random);
        }
        _playCount = 0;

        Span<int> tricks = stackalloc int[2];
        int leader = hakem;
        while (true)
        {
            _trick.Clear();
            int seat = leader;
            for (int turn = 0; turn < Seats.Count; turn++)
            {
                _sentCard.Clear();
                foreach (var played in _played)
                    _sentCard.AddRange(played);

                int card = _bots[seat].GetCard();
                if (!HokmRules.CanPlay(_hands[seat], _trick, card))
                    throw new InvalidOperationException($"Seat {seat} chose card {card}, which it may not play.");

                _hands[seat].Remove(card);
                _played[seat].Add(card);
                _trick.Add(seat, card);
                _plays[_playCount++] = new CardPlay(seat, card);
                seat = Seats.Next(seat);
            }

            int winner = BotCardSelector.SelectMaxCard(_trick, HokmRules.LedSuit(_trick), hokm);
            int team = Seats.TeamOf(winner);
            if (++tricks[team] == HokmRules.TricksToWinHand)
                return new HandResult(hakem, hokm, team, tricks[0], tricks[1]);
            leader = winner;
        }
    }

    private static List<int>[] NewLists(int capacity)
    {
        var lists = new List<int>[Seats.Count];
        for (int i = 0; i < lists.Length; i++)
            lists[i] = new List<int>(capacity);
        return lists;
    }
}
