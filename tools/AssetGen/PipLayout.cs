namespace AssetGen;

/// Where the pips of the number cards (2 to 10) sit; every face set spaces the same layout to its own card.
static partial class Cards
{
    // pip slots: column (-1, 0, 1) and row (0 top .. 1 bottom)
    static readonly (int col, float row)[][] Layout =
    [
        [(0, 0), (0, 1)],
        [(0, 0), (0, 0.5f), (0, 1)],
        [(-1, 0), (1, 0), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (0, 0.5f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (-1, 0.5f), (1, 0.5f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (0, 0.75f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (-1, 1 / 3f), (1, 1 / 3f), (0, 0.5f), (-1, 2 / 3f), (1, 2 / 3f), (-1, 1), (1, 1)],
        [(-1, 0), (1, 0), (0, 1 / 6f), (-1, 1 / 3f), (1, 1 / 3f), (-1, 2 / 3f), (1, 2 / 3f), (0, 5 / 6f), (-1, 1), (1, 1)],
    ];

    /// Centres of the pips of card number 0..8 (2..10): columns <paramref name="colDx"/> apart around the middle,
    /// rows from <paramref name="margin"/> below the top to as far above the bottom; pips past the middle are upside down.
    static IEnumerable<(float X, float Y, bool Flip)> PipSpots(int number, float colDx, float margin)
    {
        float top = margin, bottom = H - margin;
        foreach (var (col, row) in Layout[number])
            yield return (W / 2f + col * colDx, top + row * (bottom - top), row > 0.5f);
    }
}
