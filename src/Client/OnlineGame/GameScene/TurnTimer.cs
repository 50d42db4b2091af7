using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Game.Table;

namespace OnlineGame.GameScene;

/// <summary>
/// The online turn clock as the table shows it: a ring shrinks around the seat on turn over the server's time
/// limit (the markers take it away when the turn moves or that seat's card arrives), and a notice tells the
/// player when the server played a card for them because their time ran out.
/// </summary>
public sealed class TurnTimer(SignalBus _signalBus) : Component
{
    /// <summary>The server's time for a person's card (its default turn timeout); the protocol does not carry it.</summary>
    public const float TurnSeconds = 30f;

    public const string TimedOutLine = "زمان شما تمام شد";
    public const string TimedOutDetail = "کارتی به جای شما بازی شد";
    public const float NoticeSeconds = 2.5f;

    public SeatMarkers markers = null!;
    public TableBanner banner = null!;
    public CardManager manager = null!;

    protected override void Awake()
    {
        _signalBus.Subscribe<OfflineGameSignals.TurnStarted>(s => markers.StartCountdown(s.seat, TurnSeconds));
    }

    protected override void Start() => manager.TimedOut += OnTimedOut;

    protected override void OnDestroy() => manager.TimedOut -= OnTimedOut;

    private void OnTimedOut() => banner.Show(TimedOutLine, TimedOutDetail, NoticeSeconds);
}
