using Engine.Nodes;
using Engine.Scenes;
using Game.Card;

namespace Game.Table;

/// <summary>One team's tricks in the current hand, shown beside its pile; it keeps the seventh until the next deal.</summary>
public sealed class TrickCounter(SignalBus _signalBus, int teamId) : Component
{
    public Text text = null!;
    public int Count { get; private set; }

    protected override void Start()
    {
        Show(0);
        _signalBus.Subscribe<OfflineGameSignals.HandStarted>(_ => Show(0));
        _signalBus.Subscribe<OfflineGameSignals.WinPoint>(p => { if (p.team == teamId) Show(Count + 1); });
    }

    private void Show(int count)
    {
        Count = count;
        text.Value = count.ToString();
    }
}
