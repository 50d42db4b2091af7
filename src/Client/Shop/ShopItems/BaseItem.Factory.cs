/*
 * Builds the node tree of one shop item and wires it to its BaseItem view. A factory serves one
 * category, whose keys and picture size it gives to each view, and passes them all the same bus so
 * a selection reaches the others. Picture, label and button colours stay blank here; the view's
 * Start and Show fill them in.
 */
using System.Numerics;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Scriptables;

namespace Shop.ShopItems;

public partial class BaseItem
{
    /// <summary>Creates a category's item views from its template.</summary>
    public sealed class Factory(IInstantiator instantiator, SignalBus bus, ShopCategory category, GameContent content)
    {
        public ShopCategory Category => category;

        public static readonly Vector2 CellSize = new(240, 250);

        public BaseItem Create(ItemData item)
        {
            // Only the bus and item are passed by hand; the instantiator supplies the sound
            // manager, store and coin service.
            var view = instantiator.Create<BaseItem>(bus, item);
            view.eventName = category.EventName;
            view.saveId = category.SaveId;
            var node = new Node($"Item{item.id}") { Size = CellSize };
            node.AddComponent(new Image { Color = Color.Hex("#ffffff14"), CornerRadius = 20f, Outline = Color.Hex("#e8b84a55"), OutlineWidth = 2f });
            view.image = Templates.Picture(node, null, new Vector2(0, 32), category.PictureSize, "Picture");
            view.image.PreserveAspect = true;
            var button = Templates.Box(node, "Button", new Vector2(0, -95), new Vector2(190, 50));
            view.buttonImage = button.AddComponent(new Image { CornerRadius = 25f, Shadow = 6f });
            var coin = Templates.Picture(button, content.Ui("coin"), new Vector2(70, 0), new Vector2(30, 30), "Coin");
            coin.PreserveAspect = true;
            view.coinIcon = coin.Node;
            view.buttonText = Templates.Label(button, "", new Vector2(0, 2), new Vector2(180, 50), Theme.SmallSize, bold: true);
            // The click listener sits on the whole cell, not on the inner "Button" box, so a tap
            // on the picture counts too.
            node.AddComponent(new Button { PressedScale = 0.97f }).AddListener(view.Click);
            // Added last, when the image, button and label that Start uses are all set.
            node.AddComponent(view);
            return view;
        }
    }
}
