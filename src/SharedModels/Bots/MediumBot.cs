namespace sharedModels;

/// <summary>Medium level: <see cref="MediumCardSelector"/> for the cards, <see cref="HokmChooser"/> for the hokm.</summary>
public sealed class MediumBot(Random random) : IBotPlayer
{
    private readonly Random _random = random ?? throw new ArgumentNullException(nameof(random));

    public BotLevel Level => BotLevel.Medium;

    public int ChooseHokm(ReadOnlySpan<int> firstFive) => HokmChooser.FromFirstFive(firstFive);

    public int ChooseCard(SeatView view) => new MediumCardSelector(view, _random).GetCard();
}
