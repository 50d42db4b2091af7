using Engine.Scenes;

/// <summary>The shop page's signals.</summary>
public static class ShopEvents
{
    /// <summary>A tab was tapped.</summary>
    public readonly record struct OnNavBarClick(int Id);

    /// <summary>An item was selected in the category with key <paramref name="type"/>.</summary>
    public readonly record struct OnSelectItem(int id, string type);
}

namespace Shop
{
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
}
