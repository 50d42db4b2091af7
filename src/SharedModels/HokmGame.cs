namespace sharedModels;

/// <summary>
/// The rules of one hand, without any presentation or networking: four hands of 13 cards in deal order, the
/// hakem's hokm, turns passing p → p + 1, the led suit to follow, tricks judged by
/// <see cref="BotCardSelector.SelectMaxCard"/>, and the hand over when a team has
/// <see cref="HokmRules.TricksToWinHand"/> tricks. A refused move changes nothing.
/// Used by the match server (one hand is one online match) and the simulator; seats are 0..3, team = seat mod 2.
/// </summary>
public sealed class HokmGame
{
    private readonly List<int>[] _hands = new List<int>[Seats.Count];
    private readonly HandRecord _record;
    private readonly SeatView[] _views = new SeatView[Seats.Count];

    /// <param name="deck">52 cards; player p holds positions 13p..13p+12, in that order.</param>
    public HokmGame(int hakem, ReadOnlySpan<int> deck)
    {
        for (int p = 0; p < Seats.Count; p++)
            _hands[p] = new List<int>(HokmRules.HandSize);
        _record = new HandRecord(hakem);
        for (int p = 0; p < Seats.Count; p++)
            _views[p] = new SeatView(_record, p, _hands[p]);
        Redeal(hakem, deck);
    }

    /// <summary>A freshly shuffled game with a random hakem.</summary>
    public static HokmGame Deal(Random random)
    {
        Span<int> deck = stackalloc int[CardConvertor.CardCount];
        HokmRules.Shuffle(deck, random);
        return new HokmGame(random.Next(Seats.Count), deck);
    }

    /// <summary>Starts a new hand on this object, reusing its buffers.</summary>
    public void Redeal(int hakem, ReadOnlySpan<int> deck)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hakem);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(hakem, Seats.Count);
        if (deck.Length != CardConvertor.CardCount)
            throw new ArgumentException($"A deck holds {CardConvertor.CardCount} cards.", nameof(deck));
        _record.Start(hakem);
        Phase = GamePhase.ChoosingHokm;
        for (int p = 0; p < Seats.Count; p++)
        {
            _hands[p].Clear();
            foreach (int card in deck.Slice(p * HokmRules.HandSize, HokmRules.HandSize))
                _hands[p].Add(card);
        }
    }

    public int Hakem => _record.Hakem;
    public GamePhase Phase { get; private set; }

    /// <summary>The hokm once chosen, else -1.</summary>
    public int Hokm => _record.Hokm;

    /// <summary>Who plays next (the hakem until the first card).</summary>
    public int Turn => _record.Turn;

    /// <summary>Winner of the trick completed last, or -1.</summary>
    public int LastTrickWinner => _record.LastTrickWinner;

    /// <summary>The winning team once <see cref="Phase"/> is <see cref="GamePhase.Over"/>, else -1.</summary>
    public int WinnerTeam => _record.WinningTeam;

    /// <summary>What every seat has seen of the hand so far.</summary>
    public HandRecord Record => _record;

    /// <summary>What <paramref name="player"/> may know: its own hand and the public record. It follows the hand as it goes on.</summary>
    public SeatView ViewFor(int player) => _views[player];

    /// <summary>The first five cards dealt to the hakem, from which it chooses the hokm.</summary>
    public ReadOnlySpan<int> HakemFirstFive =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_hands[Hakem])[..Math.Min(HokmRules.FirstBatch, _hands[Hakem].Count)];

    /// <summary>Cards still held by player <paramref name="player"/>, in deal order.</summary>
    public IReadOnlyList<int> Hand(int player) => _hands[player];

    /// <summary>The trick on the table: player → card in play order.</summary>
    public OrderedDictionary<int, int> Trick => _record.Trick;

    /// <summary>Every card played in this hand, tricks before this one included.</summary>
    public List<int> Played => _record.Played;

    public int TricksOf(int team) => _record.TricksOf(team);

    public MoveOutcome SelectHokm(int player, int hokm)
    {
        if (Phase != GamePhase.ChoosingHokm)
            return MoveOutcome.WrongPhase;
        if (player != Hakem)
            return MoveOutcome.NotHakem;
        if (!HokmRules.IsValidHokm(hokm))
            return MoveOutcome.InvalidHokm;
        _record.SetHokm(hokm);
        Phase = GamePhase.Playing;
        return MoveOutcome.Accepted;
    }

    /// <summary>Whether <paramref name="player"/> could play <paramref name="card"/> now, and why not.</summary>
    public MoveOutcome Check(int player, int card)
    {
        if (Phase != GamePhase.Playing)
            return MoveOutcome.WrongPhase;
        if (player != Turn)
            return MoveOutcome.NotYourTurn;
        var hand = _hands[player];
        if (!hand.Contains(card))
            return MoveOutcome.NotInHand;
        return HokmRules.CanPlay(hand, _record.Trick, card) ? MoveOutcome.Accepted : MoveOutcome.MustFollowSuit;
    }

    public MoveOutcome Play(int player, int card)
    {
        var check = Check(player, card);
        if (check != MoveOutcome.Accepted)
            return check;

        _hands[player].Remove(card);
        if (_record.Add(player, card) < 0)
            return MoveOutcome.Accepted;
        if (_record.WinningTeam < 0)
            return MoveOutcome.TrickWon;
        Phase = GamePhase.Over;
        return MoveOutcome.GameWon;
    }
}
