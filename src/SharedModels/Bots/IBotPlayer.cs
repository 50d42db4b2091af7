namespace sharedModels;

/// <summary>A computer player of one level: the hakem's hokm and each card, from what its seat can see.</summary>
public interface IBotPlayer
{
    BotLevel Level { get; }

    /// <summary>The hokm for a hakem holding <paramref name="firstFive"/>, the first five cards dealt to it.</summary>
    int ChooseHokm(ReadOnlySpan<int> firstFive);

    /// <summary>A card the rules allow <see cref="SeatView.Seat"/> to play now; it must be on turn.</summary>
    int ChooseCard(SeatView view);
}
