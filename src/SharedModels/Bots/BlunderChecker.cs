namespace sharedModels;

/// <summary>Judges a card against what its seat could see when it played it.</summary>
public static class BlunderChecker
{
    /// <summary>
    /// Whether playing <paramref name="card"/> now, from <paramref name="view"/>, is a <see cref="Blunder"/>: it
    /// took the partner's sure trick, or it let a sure winner go on a trick it does not take, while a worthless
    /// card was allowed (one that is no sure winner and would not take the partner's sure trick). When every
    /// allowed card is one or the other, neither counts.
    /// </summary>
    public static Blunder Check(SeatView view, int card)
    {
        var trick = view.Trick;
        if (trick.Count == 0)
            return Blunder.None;
        var know = new CardKnowledge(view);
        int led = HokmRules.LedSuit(trick);
        int bestSeat = BotCardSelector.SelectMaxCard(trick, led, view.Hokm);
        int best = trick[bestSeat];
        bool beats = know.Beats(card, best, led);
        int stillToPlay = Seats.Count - 1 - trick.Count;
        bool partnerSure = bestSeat == Seats.Partner(view.Seat) && know.SafeFromLaterOpponents(best, led, stillToPlay);

        if (beats && partnerSure && AnyWorthless(view, know, best, led, partnerSure))
            return Blunder.OvertookPartner;
        if (!beats && know.IsSureWinner(card) && AnyWorthless(view, know, best, led, partnerSure))
            return Blunder.ThrewWinner;
        return Blunder.None;
    }

    /// <summary>Whether some allowed card is no sure winner and would not take the partner's sure trick.</summary>
    private static bool AnyWorthless(SeatView view, CardKnowledge know, int best, int led, bool partnerSure)
    {
        foreach (int c in view.Hand)
        {
            if (HokmRules.CanPlay(view.Hand, view.Trick, c) && !know.IsSureWinner(c) && !(partnerSure && know.Beats(c, best, led)))
                return true;
        }
        return false;
    }
}
