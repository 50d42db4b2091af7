/*
 * Declares the open and close callbacks of a shop category page, and four page types that
 * implement them with empty bodies. NavigationButton finds the callbacks through the page node's
 * IShopPanel component and calls them after switching that node on or off, so OnEnablePanel runs
 * with the page already active.
 */
using DefaultNamespace.Shop;
using Engine.Nodes;

namespace DefaultNamespace.Shop
{
    /// <summary>A category page of the shop, told when its tab opens and closes.</summary>
    public interface IShopPanel
    {
        void OnEnablePanel();
        void OnDisablePanel();
    }
}

namespace Shop.ShopPanels
{
    public sealed class AvatarPanel : Component, IShopPanel
    {
        public void OnEnablePanel() { }
        public void OnDisablePanel() { }
    }

    public sealed class BackCardSkinPanel : Component, IShopPanel
    {
        public void OnEnablePanel() { }
        public void OnDisablePanel() { }
    }

    public sealed class BackgroundSkinPanel : Component, IShopPanel
    {
        public void OnEnablePanel() { }
        public void OnDisablePanel() { }
    }

    public sealed class CardSkinPanel : Component, IShopPanel
    {
        public void OnEnablePanel() { }
        public void OnDisablePanel() { }
    }
}
