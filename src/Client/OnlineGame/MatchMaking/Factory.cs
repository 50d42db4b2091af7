using System.Numerics;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.UI;

namespace OnlineGame.MatchMaking;

/// <summary>Builds the matchmaking panel from its template and knows the one open in the scene.</summary>
public sealed class Factory(IInstantiator instantiator, GameContent content)
{
    public const int Slots = 4;
    public static readonly Vector2 SlotSize = new(96, 96);
    /// <summary>The width a slot's name may take: the slot's 150 less 7 each side.</summary>
    public const float NameWidth = 136f;

    public Modal? Open => _open is { IsDestroyed: false } open ? open : null;
    private Modal? _open;

    public Modal Create(Node canvas)
    {
        var (root, panel) = Templates.Modal(canvas, "MatchMaking", Vector2.Zero, new Vector2(760, 340));
        Templates.Label(panel, "در انتظار بازیکنان...", new Vector2(0, 120), new Vector2(680, 56), Theme.HeadingSize, bold: true, color: Theme.Gold);
        Templates.Label(panel, "بازی با چهار نفر آغاز می‌شود", new Vector2(0, 72), new Vector2(680, 40), Theme.SmallSize, color: Theme.TextDim);
        var modal = instantiator.Create<Modal>();
        modal.panel = panel;
        var icons = new CharacterIcon[Slots];
        for (var i = 0; i < Slots; i++)
        {
            // The first slot (the local player) on the right, as Persian reads.
            var x = 255f - i * 170f;
            var slot = Templates.Box(panel, $"Slot{i}", new Vector2(x, -40), new Vector2(150, 180));
            slot.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 20f });
            var picture = Templates.Picture(slot, content.Ui("online"), new Vector2(0, 22), SlotSize, "Avatar");
            picture.PreserveAspect = true;
            // A long name shrinks, then loses its end to an ellipsis, clear of the slot's rounded sides.
            var name = Templates.Label(slot, "؟", new Vector2(0, -60), new Vector2(NameWidth, 40), Theme.SmallSize, bold: true, name: "Name");
            var fit = name.Node.AddComponent(new FitToWidth(name));
            icons[i] = new CharacterIcon { text = name, nameFit = fit, avatar = picture };
        }
        modal.avatars = icons;
        root.AddComponent(modal);
        _open = modal;
        Log.Info("Matchmaking panel opened");
        return modal;
    }
}
