namespace sharedModels;

/// <summary>
/// Plays whole hands of <see cref="HokmGame"/> between four computer players, without presentation.
/// Buffers are reused between hands; <see cref="Deal"/> and <see cref="Plays"/> describe the last hand played.
/// </summary>
public sealed class HandSimulator
{
    private readonly Random _random;
    private readonly int[] _deck = new int[CardConvertor.CardCount];
    private readonly HokmGame _game;
    private readonly IBotPlayer[] _players;

    /// <summary>Four Easy players drawing from the same generator as the deals.</summary>
    public HandSimulator(Random random)
        : this(random, [new EasyBot(random), new EasyBot(random), new EasyBot(random), new EasyBot(random)])
    {
    }

    /// <param name="deals">Shuffles the decks.</param>
    /// <param name="players">The player of each seat 0..3.</param>
    public HandSimulator(Random deals, IReadOnlyList<IBotPlayer> players)
    {
        _random = deals ?? throw new ArgumentNullException(nameof(deals));
        ArgumentNullException.ThrowIfNull(players);
        if (players.Count != Seats.Count)
            throw new ArgumentException("One player per seat.", nameof(players));
        _players = [.. players];
        for (int card = 0; card < _deck.Length; card++)
            _deck[card] = card;
        _game = new HokmGame(0, _deck);
    }

    /// <summary>The player of each seat.</summary>
    public IReadOnlyList<IBotPlayer> Players => _players;

    /// <summary>The deck of the last hand; seat i held positions 13i..13i+12, in that order.</summary>
    public ReadOnlySpan<int> Deal => _deck;

    /// <summary>Every card of the last hand in play order, four per trick.</summary>
    public ReadOnlySpan<CardPlay> Plays => _game.Record.Plays;

    /// <summary>Shuffles, lets the hakem choose the hokm from its first five cards, and plays the hand.</summary>
    public HandResult PlayHand(int hakem)
    {
        HokmRules.Shuffle(_deck, _random);
        _game.Redeal(hakem, _deck);
        return PlayDealtHand(hakem, _players[hakem].ChooseHokm(_game.HakemFirstFive));
    }

    /// <summary>Plays a hand from a given 52-card deck.</summary>
    public HandResult PlayHand(int hakem, int hokm, ReadOnlySpan<int> deck)
    {
        if (deck.Length != CardConvertor.CardCount)
            throw new ArgumentException($"A deck holds {CardConvertor.CardCount} cards.", nameof(deck));
        deck.CopyTo(_deck);
        _game.Redeal(hakem, _deck);
        return PlayDealtHand(hakem, hokm);
    }

    private HandResult PlayDealtHand(int hakem, int hokm)
    {
        if (_game.SelectHokm(hakem, hokm) != MoveOutcome.Accepted)
            throw new ArgumentOutOfRangeException(nameof(hokm), hokm, "Hokm must be 0..5.");

        while (true)
        {
            int seat = _game.Turn;
            int card = _players[seat].ChooseCard(_game.ViewFor(seat));
            switch (_game.Play(seat, card))
            {
                case MoveOutcome.Accepted or MoveOutcome.TrickWon:
                    break;
                case MoveOutcome.GameWon:
                    return new HandResult(hakem, hokm, _game.WinnerTeam, _game.TricksOf(0), _game.TricksOf(1));
                case var refused:
                    throw new InvalidOperationException($"Seat {seat} chose card {card}, which it may not play ({refused}).");
            }
        }
    }
}
