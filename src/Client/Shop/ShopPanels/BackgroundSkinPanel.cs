/*
 * Marks the background page as a shop panel; opening and closing do nothing.
 */
using DefaultNamespace.Shop;
using Engine.Nodes;

namespace Shop.ShopPanels;

public sealed class BackgroundSkinPanel : Component, IShopPanel
{
    public void OnEnablePanel() { }
    public void OnDisablePanel() { }
}
