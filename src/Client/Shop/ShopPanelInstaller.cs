using Client;
using Engine.Scenes;
using Shop.ShopItems;

namespace Shop;

/// <summary>Binds a category's item factory to its item template.</summary>
public static class ShopPanelInstaller
{
    public static BaseItem.Factory Install(IInstantiator instantiator, SignalBus bus, ShopCategory category, GameContent content) =>
        new(instantiator, bus, category, content);
}
