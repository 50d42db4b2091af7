/*
 * Plays the click and opens the shop page on the canvas, or returns null if one is already there.
 */
using Engine.Nodes;

/// <summary>The main menu's shop button.</summary>
public sealed class ShopCreator(ShopPage.Factory _factory, SoundManager _soundManager) : Component
{
    public Node canvas = null!;

    public ShopPage? Create()
    {
        _soundManager.ButtonClick();
        if (canvas.Find("ShopPage") != null) return null;
        return _factory.Create(canvas);
    }
}
