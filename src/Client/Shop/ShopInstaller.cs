using Engine.Scenes;

namespace Shop;

/// <summary>Declares the shop page's signals on the page's own bus.</summary>
public static class ShopInstaller
{
    public static SignalBus CreateBus()
    {
        var bus = new SignalBus(Array.Empty<SignalDeclaration>());
        bus.DeclareSignal<ShopEvents.OnNavBarClick>();
        bus.DeclareSignal<ShopEvents.OnSelectItem>();
        return bus;
    }
}
