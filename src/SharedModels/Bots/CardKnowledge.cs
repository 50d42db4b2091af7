namespace sharedModels;

/// <summary>
/// What a seat can work out from its <see cref="SeatView"/>: which cards are still out (neither played nor its
/// own), which of its cards are sure winners, and whether an opponent still to play could beat a card.
/// Strength follows the hokm: under low no-trump the lower number is the stronger card.
/// </summary>
public readonly struct CardKnowledge
{
    private readonly HandRecord _record;

    public CardKnowledge(SeatView view)
    {
        _record = view.Record;
        Seat = view.Seat;
        Hokm = view.Hokm;
        Mine = CardMask.Of(view.Hand);
        Outstanding = CardMask.All & ~_record.PlayedMask & ~Mine;
    }

    public int Seat { get; }
    public int Hokm { get; }
    public ulong Mine { get; }

    /// <summary>Cards neither played nor held by this seat: somewhere in the other three hands.</summary>
    public ulong Outstanding { get; }

    public bool HasTrump => Hokm < CardConvertor.SuitCount;

    public bool IsTrump(int card) => HasTrump && CardConvertor.SuitOf(card) == Hokm;

    /// <summary>Rank inside a suit, 0 the weakest: the number, reversed under low no-trump.</summary>
    public int Strength(int card) =>
        Hokm == HokmRules.LowNoTrump ? CardConvertor.NumbersPerSuit - 1 - CardConvertor.NumberOf(card) : CardConvertor.NumberOf(card);

    /// <summary>Outstanding cards of the same suit that are stronger than <paramref name="card"/>.</summary>
    public ulong StrongerOut(int card) =>
        Outstanding & (Hokm == HokmRules.LowNoTrump ? CardMask.Below(card) : CardMask.Above(card));

    /// <summary>No outstanding card of its suit is stronger.</summary>
    public bool IsTop(int card) => StrongerOut(card) == 0;

    /// <summary>An opponent of this seat may still hold a trump.</summary>
    public bool OpponentMayTrump =>
        HasTrump && (Outstanding & CardMask.Suit(Hokm)) != 0
        && (!_record.IsVoid(Seats.Next(Seat), Hokm) || !_record.IsVoid(Seats.After(Seat, 3), Hokm));

    /// <summary>
    /// Led, the card would take its trick whatever the others hold: the strongest of its suit still out, and a
    /// trump or safe from trumps.
    /// </summary>
    public bool IsSureWinner(int card) => IsTop(card) && (IsTrump(card) || !OpponentMayTrump);

    /// <summary>
    /// Whether opponent <paramref name="seat"/>, still to play, may beat <paramref name="best"/> (the card now
    /// winning a trick led in suit <paramref name="led"/>), in some deal consistent with what this seat has seen.
    /// </summary>
    public bool MayBeat(int seat, int best, int led)
    {
        bool trumpOut = HasTrump && (Outstanding & CardMask.Suit(Hokm)) != 0 && !_record.IsVoid(seat, Hokm);
        if (IsTrump(best))
        {
            if (led == Hokm)
                return StrongerOut(best) != 0 && !_record.IsVoid(seat, led);
            // Only a void seat may trump over, with a stronger trump.
            return StrongerOut(best) != 0 && !_record.IsVoid(seat, Hokm);
        }
        if (CardConvertor.SuitOf(best) != led)
            return true;
        if (StrongerOut(best) != 0 && !_record.IsVoid(seat, led))
            return true;
        return trumpOut;
    }

    /// <summary>No opponent among the <paramref name="seatsStillToPlay"/> seats after this one may beat <paramref name="best"/>.</summary>
    public bool SafeFromLaterOpponents(int best, int led, int seatsStillToPlay)
    {
        for (int k = 1; k <= seatsStillToPlay; k++)
        {
            int seat = Seats.After(Seat, k);
            if (Seats.TeamOf(seat) != Seats.TeamOf(Seat) && MayBeat(seat, best, led))
                return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="a"/> beats <paramref name="b"/> in a trick led in <paramref name="led"/>.</summary>
    public bool Beats(int a, int b, int led)
    {
        int va = BotCardSelector.GetCardIndex(led, a, Hokm);
        int vb = BotCardSelector.GetCardIndex(led, b, Hokm);
        return Hokm == HokmRules.LowNoTrump ? va < vb : va > vb;
    }
}
