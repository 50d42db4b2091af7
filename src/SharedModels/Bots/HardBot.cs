using System.Diagnostics;

namespace sharedModels;

/// <summary>
/// Hard level, a determinized search: it deals the cards its seat has not seen many times over, consistently
/// with the seat's <see cref="SeatView"/> (cards played, voids shown, cards each seat still holds), plays every
/// candidate card out on each deal with a fast greedy <see cref="Playout"/>, and keeps the card that won the hand
/// most often. The hokm is chosen the same way from the first five cards. It is given nothing but the view, so
/// it cannot read hidden cards; with the same seed and view it makes the same choice.
/// </summary>
public sealed class HardBot : IBotPlayer
{
    // A trick more at the end breaks ties between cards that win (or lose) the hand equally often.
    private const double TrickWeight = 0.02;

    private readonly Random _random;
    private readonly HardOptions _options;
    private readonly Playout _playout = new();
    private readonly DealSampler _sampler = new();
    private readonly ulong[] _hands = new ulong[Seats.Count];
    private readonly int[] _deck = new int[CardConvertor.CardCount];
    private readonly double[] _scores = new double[HokmRules.HandSize];
    private readonly List<int> _candidates = new(HokmRules.HandSize);

    public HardBot(Random random, HardOptions? options = null)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _options = options ?? HardOptions.Default;
    }

    public BotLevel Level => BotLevel.Hard;

    public int ChooseHokm(ReadOnlySpan<int> firstFive)
    {
        ulong mine = 0;
        foreach (int card in firstFive)
            mine |= CardMask.Of(card);
        int unseen = 0;
        for (int card = 0; card < CardConvertor.CardCount; card++)
        {
            if (!CardMask.Has(mine, card))
                _deck[unseen++] = card;
        }

        Span<double> scores = stackalloc double[HokmRules.HokmCount];
        long start = Stopwatch.GetTimestamp();
        // Seat 0 stands for the hakem, who leads.
        for (int sample = 0; sample < _options.HokmSamples && !OutOfTime(sample, start); sample++)
        {
            for (int i = unseen - 1; i > 0; i--)
            {
                int j = _random.Next(i + 1);
                (_deck[i], _deck[j]) = (_deck[j], _deck[i]);
            }
            int next = 0;
            for (int seat = 0; seat < Seats.Count; seat++)
            {
                ulong hand = seat == 0 ? mine : 0;
                while (CardMask.Count(hand) < HokmRules.HandSize)
                    hand |= CardMask.Of(_deck[next++]);
                _hands[seat] = hand;
            }
            for (int hokm = 0; hokm < HokmRules.HokmCount; hokm++)
            {
                _playout.Load(_hands, 0, hokm, 0, [], 0, 0);
                scores[hokm] += Score(_playout.Run(-1), 0);
            }
        }
        return ArgMax(scores);
    }

    public int ChooseCard(SeatView view)
    {
        var trick = view.Trick;
        var know = new CardKnowledge(view);
        FindCandidates(view, know);
        if (_candidates.Count == 1)
            return _candidates[0];

        var record = view.Record;
        Span<int> room = stackalloc int[Seats.Count];
        Span<int> voids = stackalloc int[Seats.Count];
        for (int seat = 0; seat < Seats.Count; seat++)
        {
            room[seat] = seat == view.Seat ? 0 : record.CardsLeft(seat);
            voids[seat] = record.VoidSuits(seat);
        }
        Span<int> trickCards = stackalloc int[trick.Count];
        for (int i = 0; i < trick.Count; i++)
            trickCards[i] = trick.GetAt(i).Value;
        int team = Seats.TeamOf(view.Seat);

        var scores = _scores.AsSpan(0, _candidates.Count);
        scores.Clear();
        long start = Stopwatch.GetTimestamp();
        for (int sample = 0; sample < _options.Samples && !OutOfTime(sample, start); sample++)
        {
            _sampler.Deal(_random, know.Outstanding, room, voids, _hands);
            _hands[view.Seat] = know.Mine;
            for (int k = 0; k < _candidates.Count; k++)
            {
                _playout.Load(_hands, record.PlayedMask, view.Hokm, record.Leader, trickCards, record.TricksOf(0), record.TricksOf(1));
                scores[k] += Score(_playout.Run(_candidates[k]), team);
            }
        }
        return _candidates[ArgMax(scores)];
    }

    /// <summary>
    /// The legal cards worth comparing: no blunder while another card is allowed, and one card of each run
    /// of cards that nothing outstanding separates (they are worth the same).
    /// </summary>
    private void FindCandidates(SeatView view, CardKnowledge know)
    {
        _candidates.Clear();
        var hand = view.Hand;
        Span<bool> clean = stackalloc bool[hand.Count];
        Span<bool> legal = stackalloc bool[hand.Count];
        bool anyClean = false;
        for (int i = 0; i < hand.Count; i++)
        {
            legal[i] = HokmRules.CanPlay(hand, view.Trick, hand[i]);
            clean[i] = legal[i] && BlunderChecker.Check(view, hand[i]) == Blunder.None;
            anyClean |= clean[i];
        }
        for (int i = 0; i < hand.Count; i++)
        {
            if (!legal[i] || (anyClean && !clean[i]))
                continue;
            if (!HasEquivalent(hand[i], know))
                _candidates.Add(hand[i]);
        }
    }

    private bool HasEquivalent(int card, CardKnowledge know)
    {
        foreach (int other in _candidates)
        {
            if (CardConvertor.SuitOf(other) != CardConvertor.SuitOf(card))
                continue;
            int low = Math.Min(card, other);
            int high = Math.Max(card, other);
            ulong between = CardMask.Below(high) & CardMask.Above(low);
            if ((between & know.Outstanding) == 0)
                return true;
        }
        return false;
    }

    private double Score(int winningTeam, int team)
    {
        int margin = _playout.TricksOf(team) - _playout.TricksOf(1 - team);
        return (winningTeam == team ? 1 : 0) + TrickWeight * margin;
    }

    private bool OutOfTime(int sample, long start) =>
        sample >= _options.MinSamples && Stopwatch.GetElapsedTime(start) > _options.TimeCap;

    private static int ArgMax(ReadOnlySpan<double> scores)
    {
        int best = 0;
        for (int i = 1; i < scores.Length; i++)
        {
            if (scores[i] > scores[best])
                best = i;
        }
        return best;
    }
}
