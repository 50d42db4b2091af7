using sharedModels;

namespace Server.Match;

/// <summary>Where a match stands.</summary>
public enum GamePhase
{
    /// <summary>Dealt; waiting for the hakem's hokm.</summary>
    ChoosingHokm,
    /// <summary>Tricks are being played.</summary>
    Playing,
    /// <summary>A team has seven tricks.</summary>
    Over,
}

/// <summary>What became of a hokm or a card offered to the game.</summary>
public enum MoveOutcome
{
    /// <summary>Taken; the trick (if any) goes on.</summary>
    Accepted,
    /// <summary>Taken as the fourth card of a trick: <see cref="HokmGame.LastTrickWinner"/> is set.</summary>
    TrickWon,
    /// <summary>Taken as the fourth card of the trick that gave a team its seventh trick.</summary>
    GameWon,
    WrongPhase,
    NotHakem,
    InvalidHokm,
    NotYourTurn,
    NotInHand,
    MustFollowSuit,
}

/// <summary>
/// The rules of one online hand, without any networking: four hands of 13 cards in deal order, the hakem's
/// hokm, turns passing p → p + 1, the led suit to follow, tricks judged by <see cref="BotCardSelector.SelectMaxCard"/>,
/// and the game over when a team has <see cref="HokmRules.TricksToWinHand"/> tricks. A refused move changes nothing.
/// Player numbers are player indices 0..3; team = player index mod 2.
/// </summary>
public sealed class HokmGame
{
    private readonly List<int>[] _hands = new List<int>[Seats.Count];
    private readonly OrderedDictionary<int, int> _trick = new(Seats.Count);
    private readonly List<int> _played = new(CardConvertor.CardCount);
    private readonly int[] _tricks = new int[2];

    /// <param name="deck">52 cards; player p holds positions 13p..13p+12, in that order.</param>
    public HokmGame(int hakem, ReadOnlySpan<int> deck)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hakem);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(hakem, Seats.Count);
        if (deck.Length != CardConvertor.CardCount)
            throw new ArgumentException($"A deck holds {CardConvertor.CardCount} cards.", nameof(deck));
        Hakem = hakem;
        Turn = hakem;
        for (int p = 0; p < Seats.Count; p++)
            _hands[p] = [.. deck.Slice(p * HokmRules.HandSize, HokmRules.HandSize)];
    }

    /// <summary>A freshly shuffled game with a random hakem.</summary>
    public static HokmGame Deal(Random random)
    {
        Span<int> deck = stackalloc int[CardConvertor.CardCount];
        HokmRules.Shuffle(deck, random);
        return new HokmGame(random.Next(Seats.Count), deck);
    }

    public int Hakem { get; }
    public GamePhase Phase { get; private set; } = GamePhase.ChoosingHokm;

    /// <summary>The hokm once chosen, else -1.</summary>
    public int Hokm { get; private set; } = -1;

    /// <summary>Who plays next (the hakem until the first card).</summary>
    public int Turn { get; private set; }

    /// <summary>Winner of the trick completed last, or -1.</summary>
    public int LastTrickWinner { get; private set; } = -1;

    /// <summary>The winning team once <see cref="Phase"/> is <see cref="GamePhase.Over"/>, else -1.</summary>
    public int WinnerTeam { get; private set; } = -1;

    /// <summary>Cards still held by player <paramref name="player"/>, in deal order.</summary>
    public IReadOnlyList<int> Hand(int player) => _hands[player];

    /// <summary>The live list behind <see cref="Hand"/>, for a bot's card choice.</summary>
    internal List<int> HandList(int player) => _hands[player];

    /// <summary>The trick on the table: player → card in play order.</summary>
    public OrderedDictionary<int, int> Trick => _trick;

    /// <summary>Every card played in this hand, tricks before this one included.</summary>
    public List<int> Played => _played;

    public int TricksOf(int team) => _tricks[team];

    public MoveOutcome SelectHokm(int player, int hokm)
    {
        if (Phase != GamePhase.ChoosingHokm)
            return MoveOutcome.WrongPhase;
        if (player != Hakem)
            return MoveOutcome.NotHakem;
        if (!HokmRules.IsValidHokm(hokm))
            return MoveOutcome.InvalidHokm;
        Hokm = hokm;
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
        return HokmRules.CanPlay(hand, _trick, card) ? MoveOutcome.Accepted : MoveOutcome.MustFollowSuit;
    }

    public MoveOutcome Play(int player, int card)
    {
        var check = Check(player, card);
        if (check != MoveOutcome.Accepted)
            return check;

        _hands[player].Remove(card);
        _trick.Add(player, card);
        _played.Add(card);
        if (_trick.Count < Seats.Count)
        {
            Turn = Seats.Next(player);
            return MoveOutcome.Accepted;
        }

        int winner = BotCardSelector.SelectMaxCard(_trick, HokmRules.LedSuit(_trick), Hokm);
        _trick.Clear();
        LastTrickWinner = winner;
        Turn = winner;
        int team = Seats.TeamOf(winner);
        if (++_tricks[team] < HokmRules.TricksToWinHand)
            return MoveOutcome.TrickWon;
        WinnerTeam = team;
        Phase = GamePhase.Over;
        return MoveOutcome.GameWon;
    }

    /// <summary>
    /// The hokm a computer hakem picks from its first five cards: the suit it holds most of, the stronger
    /// cards breaking a tie.
    /// </summary>
    public int BotHokm()
    {
        Span<int> count = stackalloc int[CardConvertor.SuitCount];
        Span<int> strength = stackalloc int[CardConvertor.SuitCount];
        var hand = _hands[Hakem];
        for (int i = 0; i < Math.Min(5, hand.Count); i++)
        {
            count[CardConvertor.SuitOf(hand[i])]++;
            strength[CardConvertor.SuitOf(hand[i])] += CardConvertor.NumberOf(hand[i]);
        }
        int best = 0;
        for (int suit = 1; suit < CardConvertor.SuitCount; suit++)
        {
            if (count[suit] > count[best] || (count[suit] == count[best] && strength[suit] > strength[best]))
                best = suit;
        }
        return best;
    }
}
