using sharedModels;

namespace SharedModels.Tests.Bots;

internal static class Positions
{
    /// <summary>
    /// A seat's view after <paramref name="plays"/> (whole tricks, then the trick on the table), each card played
    /// by the seat on turn; the view is of the seat on turn next, holding <paramref name="hand"/>.
    /// </summary>
    public static SeatView View(int hokm, int hakem, int[] plays, int[] hand)
    {
        var record = new HandRecord(hakem);
        record.SetHokm(hokm);
        foreach (int card in plays)
            record.Add(record.Turn, card);
        return new SeatView(record, record.Turn, [.. hand]);
    }
}
