namespace sharedModels;

/// <summary>
/// What every seat at the table has seen of one hand: the hakem, the hokm, every card played and by whom, the
/// trick on the table, the tricks each team has taken and the suits each seat has shown it lacks. It holds no
/// hidden card, so a computer player given only this and its own hand cannot look at another seat's cards.
/// </summary>
public sealed class HandRecord
{
    private readonly CardPlay[] _plays = new CardPlay[CardConvertor.CardCount];
    private readonly List<int> _played = new(CardConvertor.CardCount);
    private readonly OrderedDictionary<int, int> _trick = new(Seats.Count);
    private readonly int[] _tricks = new int[2];
    private readonly int[] _voids = new int[Seats.Count];
    private readonly int[] _playedBy = new int[Seats.Count];
    private int _playCount;

    public HandRecord(int hakem) => Start(hakem);

    public int Hakem { get; private set; }

    /// <summary>The hokm once chosen, else -1.</summary>
    public int Hokm { get; private set; } = -1;

    /// <summary>Seat that led the trick on the table, or leads the next one.</summary>
    public int Leader { get; private set; }

    /// <summary>Winner of the trick completed last, or -1.</summary>
    public int LastTrickWinner { get; private set; } = -1;

    /// <summary>The team with seven tricks, else -1.</summary>
    public int WinningTeam { get; private set; } = -1;

    /// <summary>Every card played in this hand, in play order.</summary>
    public ReadOnlySpan<CardPlay> Plays => _plays.AsSpan(0, _playCount);

    /// <summary>The cards of <see cref="Plays"/> alone: the memory the card selector reads.</summary>
    public List<int> Played => _played;

    /// <summary>The trick on the table: seat → card in play order.</summary>
    public OrderedDictionary<int, int> Trick => _trick;

    /// <summary>Bit c set for every card c played in this hand.</summary>
    public ulong PlayedMask { get; private set; }

    /// <summary>Seat whose turn it is.</summary>
    public int Turn => Seats.After(Leader, _trick.Count);

    public int TricksOf(int team) => _tricks[team];

    /// <summary>Whether <paramref name="seat"/> has failed to follow <paramref name="suit"/> in this hand.</summary>
    public bool IsVoid(int seat, int suit) => (_voids[seat] & (1 << suit)) != 0;

    /// <summary>Bit s set for every suit s that <paramref name="seat"/> has failed to follow.</summary>
    public int VoidSuits(int seat) => _voids[seat];

    /// <summary>Cards <paramref name="seat"/> still holds.</summary>
    public int CardsLeft(int seat) => HokmRules.HandSize - _playedBy[seat];

    /// <summary>Forgets the last hand and waits for the hokm of a new one.</summary>
    public void Start(int hakem)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hakem);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(hakem, Seats.Count);
        Hakem = hakem;
        Leader = hakem;
        Hokm = -1;
        LastTrickWinner = -1;
        WinningTeam = -1;
        PlayedMask = 0;
        _playCount = 0;
        _played.Clear();
        _trick.Clear();
        Array.Clear(_tricks);
        Array.Clear(_voids);
        Array.Clear(_playedBy);
    }

    public void SetHokm(int hokm)
    {
        if (!HokmRules.IsValidHokm(hokm))
            throw new ArgumentOutOfRangeException(nameof(hokm), hokm, "Hokm must be 0..5.");
        Hokm = hokm;
    }

    /// <summary>
    /// Records a card that the rules allowed. Returns the trick's winner when it was the fourth card, else -1;
    /// the winner leads next and its team's trick count grows.
    /// </summary>
    public int Add(int seat, int card)
    {
        if (Hokm < 0)
            throw new InvalidOperationException("No card is played before the hokm.");
        if (_trick.Count > 0)
        {
            int led = HokmRules.LedSuit(_trick);
            if (CardConvertor.SuitOf(card) != led)
                _voids[seat] |= 1 << led;
        }
        _trick.Add(seat, card);
        _playedBy[seat]++;
        _played.Add(card);
        _plays[_playCount++] = new CardPlay(seat, card);
        PlayedMask |= 1UL << card;
        if (_trick.Count < Seats.Count)
            return -1;

        int winner = BotCardSelector.SelectMaxCard(_trick, HokmRules.LedSuit(_trick), Hokm);
        _trick.Clear();
        Leader = winner;
        LastTrickWinner = winner;
        int team = Seats.TeamOf(winner);
        if (++_tricks[team] == HokmRules.TricksToWinHand)
            WinningTeam = team;
        return winner;
    }
}
