namespace DefaultNamespace.Shop;

/// <summary>A category page of the shop, told when its tab opens and closes.</summary>
public interface IShopPanel
{
    void OnEnablePanel();
    void OnDisablePanel();
}
