namespace sharedModels;

/// <summary>
/// What one seat may know when it decides: its own hand and the table's public record (hakem, hokm, cards
/// played and by whom, the trick, the voids shown). A computer player is given nothing else, so it cannot
/// read another seat's cards.
/// </summary>
public sealed class SeatView
{
    private readonly List<int> _hand;

    public SeatView(HandRecord record, int seat, List<int> hand)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seat);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(seat, Seats.Count);
        Record = record ?? throw new ArgumentNullException(nameof(record));
        Seat = seat;
        _hand = hand ?? throw new ArgumentNullException(nameof(hand));
    }

    public int Seat { get; }
    public HandRecord Record { get; }
    public IReadOnlyList<int> Hand => _hand;
    public int Hokm => Record.Hokm;
    public int Hakem => Record.Hakem;
    public OrderedDictionary<int, int> Trick => Record.Trick;

    /// <summary>The live hand list, for the card selector that reads it.</summary>
    internal List<int> HandList => _hand;
}
