namespace sharedModels;

/// <summary>
/// Deals the cards a seat has not seen to the other seats at random, consistently with what it saw: each seat
/// gets as many cards as it still holds, and none of a suit it has shown it lacks.
/// </summary>
internal sealed class DealSampler
{
    private const int QuickAttempts = 8;
    private readonly int[] _cards = new int[CardConvertor.CardCount];
    private readonly int[] _room = new int[Seats.Count];

    /// <param name="unseen">Cards to deal.</param>
    /// <param name="room">Cards each seat must receive (0 for the deciding seat); they add up to the unseen count.</param>
    /// <param name="voids">Per seat, bit s set when it may hold no card of suit s.</param>
    /// <param name="hands">Receives the dealt cards; entries of seats with no room are left as they are.</param>
    public void Deal(Random random, ulong unseen, ReadOnlySpan<int> room, ReadOnlySpan<int> voids, Span<ulong> hands)
    {
        // The suits open to the fewest seats go first, so they still find room.
        Span<int> order = stackalloc int[CardConvertor.SuitCount];
        Span<int> open = stackalloc int[CardConvertor.SuitCount];
        for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
        {
            order[suit] = suit;
            for (int seat = 0; seat < Seats.Count; seat++)
            {
                if (room[seat] > 0 && (voids[seat] & (1 << suit)) == 0)
                    open[suit]++;
            }
        }
        for (int i = 1; i < order.Length; i++)
        {
            for (int j = i; j > 0 && open[order[j]] < open[order[j - 1]]; j--)
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
        }
        int count = 0;
        foreach (int suit in order)
        {
            ulong cards = unseen & CardMask.Suit(suit);
            while (cards != 0)
            {
                _cards[count++] = CardMask.Lowest(cards);
                cards &= cards - 1;
            }
        }

        for (int attempt = 0; attempt < QuickAttempts; attempt++)
        {
            if (TryDeal(random, count, room, voids, hands, exact: false))
                return;
        }
        // Rarely the quick deal runs a seat out of suits it may hold; this one checks every step.
        TryDeal(random, count, room, voids, hands, exact: true);
    }

    /// <summary>
    /// Deals the cards in order, each to a seat with room that may hold its suit, chosen with weight = room. The
    /// exact form only picks a seat after which the remaining cards can still all be placed, so it always succeeds
    /// on a position that some deal explains.
    /// </summary>
    private bool TryDeal(Random random, int count, ReadOnlySpan<int> room, ReadOnlySpan<int> voids, Span<ulong> hands, bool exact)
    {
        Span<int> left = stackalloc int[CardConvertor.SuitCount];
        left.Clear();
        for (int seat = 0; seat < Seats.Count; seat++)
        {
            _room[seat] = room[seat];
            if (room[seat] > 0)
                hands[seat] = 0;
        }
        for (int i = 0; i < count; i++)
            left[CardConvertor.SuitOf(_cards[i])]++;

        Span<int> weight = stackalloc int[Seats.Count];
        for (int i = 0; i < count; i++)
        {
            int card = _cards[i];
            int suit = CardConvertor.SuitOf(card);
            left[suit]--;
            int total = 0;
            for (int seat = 0; seat < Seats.Count; seat++)
            {
                weight[seat] = 0;
                if (_room[seat] <= 0 || (voids[seat] & (1 << suit)) != 0)
                    continue;
                if (exact)
                {
                    _room[seat]--;
                    bool placeable = Placeable(left, voids);
                    _room[seat]++;
                    if (!placeable)
                        continue;
                }
                weight[seat] = _room[seat];
                total += _room[seat];
            }
            if (total == 0)
                return false;
            int pick = random.Next(total);
            for (int seat = 0; seat < Seats.Count; seat++)
            {
                pick -= weight[seat];
                if (pick < 0)
                {
                    hands[seat] |= 1UL << card;
                    _room[seat]--;
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Whether <paramref name="left"/> cards per suit fit the seats' room without a card of a suit its seat lacks:
    /// for every set of suits, their cards must not outnumber the room of the seats that may hold one of them.
    /// </summary>
    private bool Placeable(ReadOnlySpan<int> left, ReadOnlySpan<int> voids)
    {
        for (int suits = 1; suits < 1 << CardConvertor.SuitCount; suits++)
        {
            int demand = 0;
            for (int suit = 0; suit < CardConvertor.SuitCount; suit++)
            {
                if ((suits & (1 << suit)) != 0)
                    demand += left[suit];
            }
            if (demand == 0)
                continue;
            int capacity = 0;
            for (int seat = 0; seat < Seats.Count; seat++)
            {
                if (_room[seat] > 0 && (suits & ~voids[seat]) != 0)
                    capacity += _room[seat];
            }
            if (demand > capacity)
                return false;
        }
        return true;
    }
}
