using Engine.Nodes;
using Engine.Scenes;
using Game.Table;

namespace _7Khabis;

/// <summary>One seat's card count beside its avatar; the seat on turn gets the table's turn glow.</summary>
public sealed class SeatIndicator(SignalBus signalBus, CradManager manager, int seat) : Component
{
    public SeatMarkers? markers;
    public Text count = null!;

    protected override void Start()
    {
        signalBus.Subscribe<KhabisSignals.TableChanged>(_ => Show());
        Show();
    }

    private void Show()
    {
        count.Value = manager.playersCardNumber[seat].Count.ToString();
        var onTurn = manager.PlayOpen && !manager.Round.IsOver && manager.turn == seat;
        if (onTurn) markers?.SetTurn(seat);
        else if (markers?.TurnSeat == seat) markers.SetTurn(null);
    }
}
