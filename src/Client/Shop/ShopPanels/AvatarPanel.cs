/*
 * Marks the avatar page as a shop panel; opening and closing need no work.
 */
using DefaultNamespace.Shop;
using Engine.Nodes;

namespace Shop.ShopPanels;

public sealed class AvatarPanel : Component, IShopPanel
{
    public void OnEnablePanel() { }
    public void OnDisablePanel() { }
}
