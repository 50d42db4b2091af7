namespace sharedModels;

/// <summary>Judges a card against what its seat could see when it played it.</summary>
public static class BlunderChecker
{
    /// <summary>Whether playing <paramref name="card"/> now, from <paramref name="view"/>, is a <see cref="Blunder"/>.</summary>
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

        if (beats && bestSeat == Seats.Partner(view.Seat) && know.SafeFromLaterOpponents(best, led, stillToPlay)
            && AnyLegal(view, c => !know.Beats(c, best, led)))
            return Blunder.OvertookPartner;
        if (!beats && know.IsSureWinner(card) && AnyLegal(view, c => !know.IsSureWinner(c)))
            return Blunder.ThrewWinner;
        return Blunder.None;
    }

    private static bool AnyLegal(SeatView view, Func<int, bool> test)
    {
        foreach (int c in view.Hand)
        {
            if (HokmRules.CanPlay(view.Hand, view.Trick, c) && test(c))
                return true;
        }
        return false;
    }
}
