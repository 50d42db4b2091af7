using System.Numerics;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;

namespace OnlineGame.League;

/// <summary>The online menu's league button.</summary>
public sealed class Creator(Modal.Factory _factory, SoundManager _soundManager) : Component
{
    public Node canvas = null!;

    /// <summary>A league button at <paramref name="position"/> under <paramref name="parent"/>; the panel opens on <paramref name="canvas"/>.</summary>
    public static Creator Build(Node parent, Node canvas, IInstantiator instantiator, Client.GameContent content, Vector2 position)
    {
        var creator = instantiator.Create<Creator>();
        creator.canvas = canvas;
        Templates.Button(parent, "لیگ", position, new Vector2(180, 64), Theme.Gold, Theme.GoldDark, creator.Create, content.Ui("trophy"),
            name: "LeagueButton");
        parent.AddComponent(creator);
        return creator;
    }

    /// <summary>The league button: opens the league panel.</summary>
    public void Create()
    {
        _soundManager.ButtonClick();
        _factory.Create(canvas);
    }
}
