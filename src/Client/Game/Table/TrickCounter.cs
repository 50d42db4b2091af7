using Engine.Nodes;
using Engine.Scenes;
using Game.Card;

namespace Game.Table;

/// <summary>One team's tricks in the current hand, shown beside its pile; it keeps the seventh until the next deal.</summary>
public sealed class TrickCounter(SignalBus _signalBus, int teamId) : Component
{
    public Text text = null!;
    public int Count { get; private set; }

    // Subscribed when built: a table taken up again replays its tricks before this piece's first frame.
    protected override void Awake()
    {
        _signalBus.Subscribe<OfflineGameSignals.HandStarted>(_ => Show(0));
        _signalBus.Subscribe<OfflineGameSignals.WinPoint>(p => { if (p.team == teamId) Show(Count + 1); });
    }

    protected override void Start() => Show(Count);

    private void Show(int count)
    {
        Count = count;
        text.Value = count.ToString();
    }
}
