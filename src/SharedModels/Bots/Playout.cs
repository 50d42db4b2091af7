/*
 * Estimates how a position ends by playing it out on bit masks, one bit per card. Load fills the
 * fields and must come before each Run, since Run uses up the hands and trick counts. Run then
 * loops: Turn names the seat, Choose picks from its hand, Play moves the card out of that hand and
 * Take scores it. Cards are mapped once, on entry, so the policy works wholly in mapped indices.
 */
namespace sharedModels;

/// <summary>
/// A fast play-out of the rest of a hand with every hand known (one sampled deal): cards as bit masks, every
/// seat following a simple greedy policy. Under low no-trump the numbers of each suit are mirrored on loading,
/// so that inside the higher card always wins.
/// </summary>
internal sealed class Playout
{
    /// <summary>
    /// Indexed by one suit's 13-bit mask, giving the same mask with its bit order reversed.
    /// </summary>
    private static readonly ushort[] Mirror = BuildMirror();

    private readonly ulong[] _hands = new ulong[Seats.Count];
    private readonly int[] _tricks = new int[2];
    private ulong _played;
    private int _trump;
    private bool _mirrored;
    private int _leader;
    private int _count;
    private int _led;
    private int _best;
    private int _bestSeat;

    public int Turn => Seats.After(_leader, _count);

    public int TricksOf(int team) => _tricks[team];

    /// <summary>Sets up a position: the four hands, every card played, the trick so far (in play order) and its leader.</summary>
    public void Load(ReadOnlySpan<ulong> hands, ulong played, int hokm, int leader, ReadOnlySpan<int> trick, int tricks0, int tricks1)
    {
        // Set before the first Map call below, because both Map overloads read it.
        _mirrored = hokm == HokmRules.LowNoTrump;
        // With -1 no suit equals the trump, so a card of another suit can't beat the best one.
        _trump = hokm < CardConvertor.SuitCount ? hokm : -1;
        for (int seat = 0; seat < Seats.Count; seat++)
            _hands[seat] = Map(hands[seat]);
        _played = Map(played);
        _leader = leader;
        _tricks[0] = tricks0;
        _tricks[1] = tricks1;
        _count = 0;
        // Trick cards go through Take alone, which leaves hands and played mask untouched: the
        // caller's hands must already lack them and its played mask must include them.
        foreach (int card in trick)
            Take(Turn, Map(card));
    }

    /// <summary>
    /// Plays <paramref name="first"/> for the seat on turn (or nothing when -1), then the policy to the hand's end.
    /// Returns the winning team.
    /// </summary>
    public int Run(int first)
    {
        // Only the caller's card needs mapping; Choose returns cards that are mapped already.
        if (first >= 0)
            Play(Turn, Map(first));
        while (_tricks[0] < HokmRules.TricksToWinHand && _tricks[1] < HokmRules.TricksToWinHand)
        {
            int seat = Turn;
            Play(seat, Choose(seat));
        }
        return _tricks[0] >= HokmRules.TricksToWinHand ? 0 : 1;
    }

    private void Play(int seat, int card)
    {
        _hands[seat] &= ~(1UL << card);
        _played |= 1UL << card;
        Take(seat, card);
    }

    private void Take(int seat, int card)
    {
        if (_count == 0)
        {
            _led = CardConvertor.SuitOf(card);
            _best = card;
            _bestSeat = seat;
        }
        else if (Beats(card, _best))
        {
            _best = card;
            _bestSeat = seat;
        }
        // The fourth card closes the trick: its winner becomes leader and the count returns to 0,
        // so Turn then names the winner.
        if (++_count < Seats.Count)
            return;
        _tricks[Seats.TeamOf(_bestSeat)]++;
        _leader = _bestSeat;
        _count = 0;
    }

    /// <summary>
    /// Assumes best already leads the trick, so a card of a different suit wins only as a trump.
    /// </summary>
    private bool Beats(int card, int best)
    {
        int suit = CardConvertor.SuitOf(card);
        int bestSuit = CardConvertor.SuitOf(best);
        return suit == bestSuit ? card > best : suit == _trump;
    }

    private int Choose(int seat)
    {
        ulong hand = _hands[seat];
        // The other three hands as one set; the policy doesn't look at which seat holds what.
        ulong outside = CardMask.All & ~_played & ~hand;
        if (_count == 0)
            return Lead(hand, outside);

        ulong follow = hand & CardMask.Suit(_led);
        bool partnerWins = Seats.TeamOf(_bestSeat) == Seats.TeamOf(seat);
        int bestSuit = CardConvertor.SuitOf(_best);
        if (follow != 0)
        {
            // If the led suit has been trumped, no following card can win, so the lowest is spent.
            if (partnerWins || bestSuit != _led)
                return CardMask.Lowest(follow);
            ulong beaters = follow & CardMask.Above(_best);
            if (beaters == 0)
                return CardMask.Lowest(follow);
            if (_count == Seats.Count - 1)
                return CardMask.Lowest(beaters);
            ulong rest = outside & CardMask.Suit(_led);
            // Beaters that top the suit's cards held elsewhere: with beaters 9 and 11 and a
            // highest outside number of 10, only 11 remains.
            ulong tops = rest == 0 ? beaters : beaters & CardMask.Above(CardMask.Highest(rest));
            if (tops != 0)
                return CardMask.Lowest(tops);
            // Third hand still tries its cheapest beater; second hand plays low and leaves the
            // trick to its partner.
            return _count == 2 ? CardMask.Lowest(beaters) : CardMask.Lowest(follow);
        }

        ulong trumps = _trump >= 0 ? hand & CardMask.Suit(_trump) : 0;
        if (trumps == 0 || partnerWins)
            return Discard(hand, trumps);
        if (bestSuit == _trump)
        {
            ulong over = trumps & CardMask.Above(_best);
            return over != 0 ? CardMask.Lowest(over) : Discard(hand, trumps);
        }
        // The best card is no trump here, so the smallest trump is enough to take the lead.
        return CardMask.Lowest(trumps);
    }

    private int Lead(ulong hand, ulong outside)
    {
        int trumpWinner = -1;
        int longSuit = -1;
        int longCount = 0;
        for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
        {
            ulong mine = hand & CardMask.Suit(suit);
            if (mine == 0)
                continue;
            int top = CardMask.Highest(mine);
            ulong rest = outside & CardMask.Suit(suit);
            if (rest == 0 || top > CardMask.Highest(rest))
            {
                // A side-suit winner is led at once, lowest suit index first; a trump winner waits
                // until all suits are checked.
                if (suit != _trump)
                    return top;
                trumpWinner = top;
            }
            int count = CardMask.Count(mine);
            if (suit != _trump && count > longCount)
            {
                longSuit = suit;
                longCount = count;
            }
        }
        if (trumpWinner >= 0)
            return trumpWinner;
        // Without a side suit the hand is all trumps, so its lowest card is led.
        return longSuit >= 0 ? CardMask.Lowest(hand & CardMask.Suit(longSuit)) : CardMask.Lowest(hand);
    }

    private static int Discard(ulong hand, ulong trumps)
    {
        ulong side = hand & ~trumps;
        if (side == 0)
            return CardMask.Lowest(trumps);
        int chosen = -1;
        int chosenNumber = int.MaxValue;
        for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
        {
            ulong mine = side & CardMask.Suit(suit);
            if (mine == 0)
                continue;
            int low = CardMask.Lowest(mine);
            int number = CardConvertor.NumberOf(low);
            // Strict comparison keeps the lower suit index when numbers tie.
            if (number < chosenNumber)
            {
                chosen = low;
                chosenNumber = number;
            }
        }
        return chosen;
    }

    /// <summary>
    /// Keeps the suit and turns number n into 12 - n: card 15 (suit 1, number 2) becomes 23 (suit
    /// 1, number 10).
    /// </summary>
    private int Map(int card) =>
        _mirrored ? CardConvertor.ConvertToIndex(CardConvertor.SuitOf(card), CardConvertor.NumbersPerSuit - 1 - CardConvertor.NumberOf(card)) : card;

    private ulong Map(ulong mask)
    {
        if (!_mirrored)
            return mask;
        ulong result = 0;
        for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
        {
            int shift = suit * CardConvertor.NumbersPerSuit;
            // Widened to ulong before shifting, as the last suit moves up 39 bits, beyond a 32-bit
            // integer.
            result |= (ulong)Mirror[(mask >> shift) & 0x1FFF] << shift;
        }
        return result;
    }

    private static ushort[] BuildMirror()
    {
        var table = new ushort[1 << CardConvertor.NumbersPerSuit];
        for (int bits = 0; bits < table.Length; bits++)
        {
            int mirrored = 0;
            for (int n = 0; n < CardConvertor.NumbersPerSuit; n++)
            {
                if ((bits & (1 << n)) != 0)
                    mirrored |= 1 << (CardConvertor.NumbersPerSuit - 1 - n);
            }
            table[bits] = (ushort)mirrored;
        }
        return table;
    }
}
