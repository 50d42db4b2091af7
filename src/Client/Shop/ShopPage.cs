/*
 * Reports the shop screen when it starts, and the main screen once Destroy has removed its node.
 */
using Engine.Nodes;
using Tracker;

/// <summary>The shop page over the main menu.</summary>
public sealed partial class ShopPage(SoundManager _soundManager) : Component
{
    protected override void Start() => EventTracker.ScreenView("shop");

    public void Destroy()
    {
        // Makes a second call do nothing, with no extra sound or screen event.
        if (Node.IsDestroyed) return;
        _soundManager.ButtonClick();
        Node.Destroy();
        EventTracker.ScreenView("main");
    }
}
