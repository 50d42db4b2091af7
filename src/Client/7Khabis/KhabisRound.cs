using Engine.Services;
using sharedModels;

namespace _7Khabis;

/// <summary>
/// The rules of one round of Seven Khabis, without views or timing: the draw pile, the hands, the centre pile,
/// whose turn it is, the direction, the current suit, the seven's penalty and the winner.
/// </summary>
public sealed class KhabisRound
{
    public const int HandSize = 7;
    public const int Wild = 9;
    public const int Seven = 5;
    public const int Two = 0;
    public const int PenaltyStep = 2;

    private readonly IRandom _random;

    public KhabisRound(IRandom random) => _random = random;

    /// <summary>The face-down draw pile, front first.</summary>
    public LinkedList<int> DrawPile { get; } = new();
    /// <summary>Index = seat: the cards in that seat's hand, in the order received.</summary>
    public List<int>[] Hands { get; } = { new(), new(), new(), new() };
    /// <summary>The face-up centre pile, oldest first; its last card is the top card.</summary>
    public List<int> CenterPile { get; } = new();

    public int Turn { get; private set; }
    /// <summary>True: turns go 0, 1, 2, 3; false: 0, 3, 2, 1.</summary>
    public bool Forward { get; private set; } = true;
    /// <summary>The current suit 0 to 3.</summary>
    public int Suit { get; private set; }
    public int TopCard => CenterPile.Count > 0 ? CenterPile[^1] : 0;
    /// <summary>Cards the seat on turn must draw unless it answers with a seven; 0 when no seven is pending.</summary>
    public int PendingDraw { get; private set; }
    /// <summary>The seat that emptied its hand first, or -1 while the round goes on.</summary>
    public int Winner { get; private set; } = -1;
    public bool IsOver => Winner >= 0;

    public static int SuitOf(int card) => CardConvertor.SuitOf(card);
    public static int NumberOf(int card) => CardConvertor.NumberOf(card);

    /// <summary>Each card draws a key from 0 to 51; a stable sort by key keeps equal keys in ascending card order.</summary>
    public static List<int> Shuffle(IRandom random) =>
        Enumerable.Range(0, CardConvertor.CardCount).Select(c => (card: c, key: random.Range(0, CardConvertor.CardCount)))
            .OrderBy(k => k.key).Select(k => k.card).ToList();

    /// <summary>Seven cards to each seat from the front of the deck, seat 0 first; the rest becomes the draw pile.</summary>
    public void Deal(IReadOnlyList<int> deck)
    {
        if (deck.Count != CardConvertor.CardCount || deck.Distinct().Count() != deck.Count)
            throw new ArgumentException("a deck holds each of the 52 cards once", nameof(deck));
        DrawPile.Clear();
        CenterPile.Clear();
        foreach (var hand in Hands) hand.Clear();
        for (var seat = 0; seat < Seats.Count; seat++) Hands[seat].AddRange(deck.Skip(seat * HandSize).Take(HandSize));
        foreach (var card in deck.Skip(Seats.Count * HandSize)) DrawPile.AddLast(card);
        Turn = 0;
        Forward = true;
        Suit = 0;
        PendingDraw = 0;
        Winner = -1;
    }

    /// <summary>Sets up a position directly (tests of single rules).</summary>
    internal void Arrange(IReadOnlyList<int>[] hands, IReadOnlyList<int> drawPile, IReadOnlyList<int> centerPile, int turn = 0,
        bool forward = true, int? suit = null, int pendingDraw = 0)
    {
        for (var seat = 0; seat < Seats.Count; seat++)
        {
            Hands[seat].Clear();
            Hands[seat].AddRange(hands[seat]);
        }
        DrawPile.Clear();
        foreach (var card in drawPile) DrawPile.AddLast(card);
        CenterPile.Clear();
        CenterPile.AddRange(centerPile);
        Turn = turn;
        Forward = forward;
        Suit = suit ?? SuitOf(TopCard);
        PendingDraw = pendingDraw;
        Winner = -1;
    }

    /// <summary>Turns the front card of the draw pile face up as the first centre card; its suit becomes the current suit.</summary>
    public int LayFirstCard()
    {
        var card = DrawPile.First!.Value;
        DrawPile.RemoveFirst();
        CenterPile.Add(card);
        Suit = SuitOf(card);
        return card;
    }

    /// <summary>The matching rule: the same number as the top card, the current suit, or the wild card.</summary>
    public static bool Matches(int card, int topCard, int suit) =>
        NumberOf(card) == NumberOf(topCard) || SuitOf(card) == suit || NumberOf(card) == Wild;

    /// <summary>May this seat play this card now? Under a pending seven only a seven answers it.</summary>
    public bool CanPlay(int seat, int card)
    {
        if (IsOver || seat != Turn || !Hands[seat].Contains(card)) return false;
        if (PendingDraw > 0) return NumberOf(card) == Seven;
        return Matches(card, TopCard, Suit);
    }

    /// <summary>The cards of the seat's hand it may play now, in hand order.</summary>
    public IEnumerable<int> Playable(int seat) => Hands[seat].Where(c => CanPlay(seat, c)).ToList();

    /// <summary>A computer seat plays the first card of its hand that it may play, or null to draw.</summary>
    public int? ComputerChoice(int seat) => Playable(seat).Cast<int?>().FirstOrDefault();

    /// <summary>The card leaves the seat's hand on its way to the centre.</summary>
    public void Take(int seat, int card)
    {
        if (!CanPlay(seat, card)) throw new InvalidOperationException($"seat {seat} may not play card {card} now");
        Hands[seat].Remove(card);
    }

    /// <summary>
    /// The card lands on the centre pile: it becomes the top card, its suit the current suit (the wild card's suit
    /// is chosen afterwards), and its effect is applied to the turn order. The turn itself passes with <see cref="EndTurn"/>.
    /// </summary>
    public KhabisEffect Land(int seat, int card)
    {
        CenterPile.Add(card);
        var number = NumberOf(card);
        if (number != Wild) Suit = SuitOf(card);
        if (Hands[seat].Count == 0)
        {
            Winner = seat;
            PendingDraw = 0;
            return KhabisEffect.Won;
        }
        switch (number)
        {
            case 6:
                Turn = Step(Turn, !Forward);
                return KhabisEffect.PlayAgain;
            case 8:
                Forward = !Forward;
                return KhabisEffect.Reverse;
            case 12:
                Turn = Step(Turn, Forward);
                return KhabisEffect.Skip;
            case Wild:
                return KhabisEffect.ChooseSuit;
            case Seven:
                PendingDraw += PenaltyStep;
                return KhabisEffect.DrawPenalty;
            case Two:
                return KhabisEffect.GiveCard;
            default:
                return KhabisEffect.None;
        }
    }

    /// <summary>Take and land at once (tests and the computer's own bookkeeping).</summary>
    public KhabisEffect Play(int seat, int card)
    {
        Take(seat, card);
        return Land(seat, card);
    }

    public void ChooseSuit(int suit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(suit);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(suit, 3);
        Suit = suit;
    }

    /// <summary>The turn passes one step in the direction of play.</summary>
    public void EndTurn()
    {
        if (!IsOver) Turn = Step(Turn, Forward);
    }

    public int NextSeat(int seat) => Step(seat, Forward);

    private static int Step(int seat, bool forward) => (seat + (forward ? 1 : 3)) % Seats.Count;

    /// <summary>
    /// The seat on turn draws: the pending seven's penalty, else one card. An empty draw pile is refilled from the
    /// centre pile (all but its top card); what cannot be drawn even then is not drawn. The caller ends the turn.
    /// </summary>
    public DrawResult Draw(int seat)
    {
        var wanted = PendingDraw > 0 ? PendingDraw : 1;
        PendingDraw = 0;
        var drawn = new List<int>(wanted);
        var reshuffled = new List<int>();
        while (drawn.Count < wanted)
        {
            if (DrawPile.Count == 0) reshuffled.AddRange(Reshuffle());
            if (DrawPile.Count == 0) break;
            drawn.Add(DrawPile.First!.Value);
            DrawPile.RemoveFirst();
        }
        Hands[seat].AddRange(drawn);
        return new DrawResult(drawn, reshuffled);
    }

    /// <summary>Shuffles the centre pile, all but its top card, back into the draw pile; returns the cards moved.</summary>
    public List<int> Reshuffle()
    {
        if (CenterPile.Count <= 1) return new List<int>();
        var moved = CenterPile.GetRange(0, CenterPile.Count - 1);
        CenterPile.RemoveRange(0, moved.Count);
        foreach (var card in moved.Select(c => (card: c, key: _random.Range(0, CardConvertor.CardCount))).OrderBy(k => k.key))
            DrawPile.AddLast(card.card);
        return moved;
    }

    /// <summary>The two's gift: a card of the giver's hand goes to another seat's hand.</summary>
    public void Give(int from, int to, int card)
    {
        if (from == to || to < 0 || to >= Seats.Count) throw new ArgumentOutOfRangeException(nameof(to), "a card is given to another seat");
        if (!Hands[from].Remove(card)) throw new InvalidOperationException($"seat {from} does not hold card {card}");
        Hands[to].Add(card);
    }

    /// <summary>The seat a computer seat gives to: the one with the fewest cards, ties going to the first in the direction of play.</summary>
    public int GiftTarget(int giver)
    {
        var best = -1;
        for (int i = 1, seat = NextSeat(giver); i < Seats.Count; i++, seat = NextSeat(seat))
            if (best < 0 || Hands[seat].Count < Hands[best].Count) best = seat;
        return best;
    }

    /// <summary>
    /// The card a computer seat parts with most easily: never the wild card or a seven while it holds another,
    /// then the card of the suit it holds fewest of, ties going to the first in hand order.
    /// </summary>
    public static int LeastUseful(IReadOnlyList<int> hand)
    {
        if (hand.Count == 0) throw new ArgumentException("an empty hand has nothing to give", nameof(hand));
        int Worth(int card)
        {
            var number = NumberOf(card);
            var worth = number switch { Wild => 100, Seven => 50, 6 or 8 or 12 or Two => 20, _ => 0 };
            return worth + 2 * hand.Count(c => SuitOf(c) == SuitOf(card)) + hand.Count(c => NumberOf(c) == number);
        }
        var best = hand[0];
        var bestWorth = Worth(best);
        foreach (var card in hand.Skip(1))
        {
            var w = Worth(card);
            if (w < bestWorth) (best, bestWorth) = (card, w);
        }
        return best;
    }
}
