namespace sharedModels;

/// <summary>The plain card rules of <see cref="BotCardSelector"/> with an empty preferred-card list, and a random hokm.</summary>
public sealed class EasyBot(Random random) : IBotPlayer
{
    private readonly Random _random = random ?? throw new ArgumentNullException(nameof(random));
    private BotCardSelector? _selector;
    private SeatView? _selectorView;
    private int _selectorHokm = -1;

    public BotLevel Level => BotLevel.Easy;

    public int ChooseHokm(ReadOnlySpan<int> firstFive) => _random.Next(HokmRules.HokmCount);

    public int ChooseCard(SeatView view)
    {
        // The selector reads the live lists, so one serves a seat for as long as its view and hokm stay.
        if (_selector is null || _selectorView != view || _selectorHokm != view.Hokm)
        {
            _selector = new BotCardSelector(view.Hokm, view.Seat, view.Record.Played, view.HandList, view.Trick, _random);
            _selectorView = view;
            _selectorHokm = view.Hokm;
        }
        return _selector.GetCard();
    }
}
