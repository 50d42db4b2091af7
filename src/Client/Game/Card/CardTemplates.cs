using System.Numerics;
using Engine.Nodes;

namespace Game.Card;

/// <summary>The card view template: a card-sized node with its picture element.</summary>
public static class CardTemplates
{
    /// <summary>Size of a card on the table, in canvas pixels (the pictures are 5:7).</summary>
    public static readonly Vector2 CardSize = new(100, 140);

    public static Node Build(BaseCard view, string name, Action<Image> setImage)
    {
        var node = new Node(name) { Size = CardSize };
        // The picture stays empty until the view starts, as the views show their picture in their start step.
        var image = node.AddComponent(new Image { Visible = false });
        setImage(image);
        node.AddComponent(view);
        return node;
    }
}
