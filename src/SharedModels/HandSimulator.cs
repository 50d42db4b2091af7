namespace sharedModels;

/// <summary>
/// Plays whole hands of <see cref="HokmGame"/> with four <see cref="BotCardSelector"/> bots and no presentation.
/// Buffers are reused between hands; <see cref="Deal"/> and <see cref="Plays"/> describe the last hand played.
/// </summary>
public sealed class HandSimulator
{
    private readonly Random _random;
    private readonly int[] _deck = new int[CardConvertor.CardCount];
    private readonly HokmGame _game;
    private readonly BotCardSelector[] _bots = new BotCardSelector[Seats.Count];

    public HandSimulator(Random random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        for (int card = 0; card < _deck.Length; card++)
            _deck[card] = card;
        _game = new HokmGame(0, _deck);
    }

    /// <summary>The deck of the last hand; seat i held positions 13i..13i+12, in that order.</summary>
    public ReadOnlySpan<int> Deal => _deck;

    /// <summary>Every card of the last hand in play order, four per trick.</summary>
    public ReadOnlySpan<CardPlay> Plays => _game.Record.Plays;

    /// <summary>Shuffles, lets the hakem pick a random hokm, and plays the hand.</summary>
    public HandResult PlayHand(int hakem)
    {
        HokmRules.Shuffle(_deck, _random);
        int hokm = _random.Next(HokmRules.HokmCount);
        return PlayDealtHand(hakem, hokm);
    }

    /// <summary>Plays a hand from a given 52-card deck.</summary>
    public HandResult PlayHand(int hakem, int hokm, ReadOnlySpan<int> deck)
    {
        if (deck.Length != CardConvertor.CardCount)
            throw new ArgumentException($"A deck holds {CardConvertor.CardCount} cards.", nameof(deck));
        deck.CopyTo(_deck);
        return PlayDealtHand(hakem, hokm);
    }

    private HandResult PlayDealtHand(int hakem, int hokm)
    {
        _game.Redeal(hakem, _deck);
        if (_game.SelectHokm(hakem, hokm) != MoveOutcome.Accepted)
            throw new ArgumentOutOfRangeException(nameof(hokm), hokm, "Hokm must be 0..5.");
        for (int seat = 0; seat < Seats.Count; seat++)
            _bots[seat] = _game.BotFor(seat, _random);

        while (true)
        {
            int seat = _game.Turn;
            int card = _bots[seat].GetCard();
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
