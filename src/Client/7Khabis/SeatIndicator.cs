using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Game.Icon;

namespace _7Khabis;

/// <summary>One seat's card count beside its avatar, and the avatar's frame lit while the seat is on turn.</summary>
public sealed class SeatIndicator(SignalBus signalBus, CradManager manager, int seat) : Component
{
    private static readonly Color IdleFrame = Color.Hex("#ffffff55");

    public Avatar avatar = null!;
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
        avatar.border.Outline = onTurn ? Theme.Gold : IdleFrame;
        avatar.border.OutlineWidth = onTurn ? 6f : 3f;
    }
}
