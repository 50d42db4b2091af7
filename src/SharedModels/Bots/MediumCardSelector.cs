namespace sharedModels;

/// <summary>
/// The card rules of <see cref="BotCardSelector"/> with the preferred-card list filled from the seat's memory of
/// the hand: it leads its sure winners, then toward its partner's voids and shown strength, and on the second and
/// later cards takes a trick only with a card sure to hold it (or when the partner's card is at risk), throwing its
/// least useful card otherwise. Each list holds one card, so the rules that read the list play exactly that card.
/// </summary>
public sealed class MediumCardSelector : BotCardSelector
{
    private readonly SeatView _view;
    private readonly CardKnowledge _know;

    public MediumCardSelector(SeatView view, Random? random = null)
        : base(view.Hokm, view.Seat, view.Record.Played, view.HandList, view.Trick, random)
    {
        _view = view;
        _know = new CardKnowledge(view);
    }

    protected override bool PrefersOnLastCard => true;

    public override List<int> GetSuperiorCard(List<int> canSendCart, OrderedDictionary<int, int> centerCard) =>
        [Lead(canSendCart)];

    public override List<int> GetSuperiorCard(List<int> canSendCart, OrderedDictionary<int, int> centerCard, int firstCartType) =>
        [Follow(canSendCart, centerCard, firstCartType)];

    private int Lead(List<int> cards)
    {
        int best = -1;
        foreach (int card in cards)
        {
            // Side-suit winners first (they cannot be ruffed); a trump winner draws the opponents' trumps.
            if (_know.IsSureWinner(card) && (best < 0 || _know.IsTrump(best) && !_know.IsTrump(card)))
                best = card;
        }
        if (best >= 0)
            return best;

        int partner = Seats.Partner(_playerId);
        var record = _view.Record;
        if (_know.HasTrump && !record.IsVoid(partner, _hokm) && OpponentTrumpsOut())
        {
            for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
            {
                if (suit != _hokm && record.IsVoid(partner, suit) && !OpponentVoid(suit) && Holds(cards, suit))
                    return Weakest(cards, suit);
            }
        }
        for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
        {
            if (suit != _hokm && PartnerShowedStrength(suit) && !OpponentVoid(suit) && Holds(cards, suit))
                return Weakest(cards, suit);
        }

        // Otherwise the weakest card of the longest side suit the opponents can follow.
        int chosenSuit = -1;
        int chosenLength = 0;
        for (int pass = 0; pass < 2 && chosenSuit < 0; pass++)
        {
            for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
            {
                if (suit == _hokm || (pass == 0 && OpponentVoid(suit)))
                    continue;
                int length = Count(cards, suit);
                if (length > chosenLength)
                {
                    chosenSuit = suit;
                    chosenLength = length;
                }
            }
        }
        return chosenSuit >= 0 ? Weakest(cards, chosenSuit) : Weakest(cards, _hokm);
    }

    private int Follow(List<int> cards, OrderedDictionary<int, int> trick, int led)
    {
        int bestSeat = SelectMaxCard(trick, led, _hokm);
        int best = trick[bestSeat];
        int stillToPlay = Seats.Count - 1 - trick.Count;

        int sureBeater = -1;
        int beater = -1;
        foreach (int card in cards)
        {
            if (!_know.Beats(card, best, led))
                continue;
            if (beater < 0 || Cheaper(card, beater))
                beater = card;
            if (_know.SafeFromLaterOpponents(card, led, stillToPlay) && (sureBeater < 0 || Cheaper(card, sureBeater)))
                sureBeater = card;
        }

        if (bestSeat == Seats.Partner(_playerId))
        {
            if (_know.SafeFromLaterOpponents(best, led, stillToPlay))
                return Dump(cards, led);
            return sureBeater >= 0 ? sureBeater : Dump(cards, led);
        }
        if (sureBeater >= 0)
            return sureBeater;
        if (beater < 0)
            return Dump(cards, led);
        bool following = CardConvertor.SuitOf(cards[0]) == led;
        // Second hand plays low and leaves the trick to its partner, unless it ruffs a card the partner cannot beat.
        if (trick.Count == 1)
            return !following && _know.IsTop(best) ? beater : Dump(cards, led);
        return beater;
    }

    /// <summary>The card worth least: the weakest of the led suit, else a weak side card that is no sure winner.</summary>
    private int Dump(List<int> cards, int led)
    {
        int chosen = -1;
        int chosenKey = int.MaxValue;
        foreach (int card in cards)
        {
            int key = _know.Strength(card);
            if (CardConvertor.SuitOf(card) != led)
            {
                if (_know.IsSureWinner(card))
                    key += 300;
                else if (_know.IsTrump(card))
                    key += 200;
            }
            if (key < chosenKey)
            {
                chosen = card;
                chosenKey = key;
            }
        }
        return chosen;
    }

    private bool Cheaper(int a, int b)
    {
        bool ta = _know.IsTrump(a);
        bool tb = _know.IsTrump(b);
        if (ta != tb)
            return tb;
        return _know.Strength(a) < _know.Strength(b);
    }

    private int Weakest(List<int> cards, int suit)
    {
        int chosen = -1;
        foreach (int card in cards)
        {
            if (CardConvertor.SuitOf(card) == suit && (chosen < 0 || _know.Strength(card) < _know.Strength(chosen)))
                chosen = card;
        }
        return chosen >= 0 ? chosen : cards[0];
    }

    private static bool Holds(List<int> cards, int suit) => Count(cards, suit) > 0;

    private static int Count(List<int> cards, int suit)
    {
        int count = 0;
        foreach (int card in cards)
        {
            if (CardConvertor.SuitOf(card) == suit)
                count++;
        }
        return count;
    }

    private bool OpponentTrumpsOut() => _know.OpponentMayTrump;

    /// <summary>An opponent has shown a void in <paramref name="suit"/> and may still ruff it.</summary>
    private bool OpponentVoid(int suit)
    {
        if (!_know.HasTrump || !_know.OpponentMayTrump)
            return false;
        var record = _view.Record;
        int left = Seats.Next(_playerId);
        int right = Seats.After(_playerId, 3);
        return (record.IsVoid(left, suit) && !record.IsVoid(left, _hokm))
            || (record.IsVoid(right, suit) && !record.IsVoid(right, _hokm));
    }

    /// <summary>The partner led <paramref name="suit"/> in this hand, or took a trick of it with a card of it.</summary>
    private bool PartnerShowedStrength(int suit)
    {
        int partner = Seats.Partner(_playerId);
        var plays = _view.Record.Plays;
        for (int start = 0; start + Seats.Count <= plays.Length; start += Seats.Count)
        {
            var trick = plays.Slice(start, Seats.Count);
            if (CardConvertor.SuitOf(trick[0].Card) != suit)
                continue;
            if (trick[0].Seat == partner)
                return true;
            int winner = 0;
            for (int i = 1; i < trick.Length; i++)
            {
                if (_know.Beats(trick[i].Card, trick[winner].Card, suit))
                    winner = i;
            }
            if (trick[winner].Seat == partner && CardConvertor.SuitOf(trick[winner].Card) == suit)
                return true;
        }
        return false;
    }
}
