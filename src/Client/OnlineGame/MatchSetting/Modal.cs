using Animation;
using Client.Platform;
using Engine.Nodes;
using Tracker;

namespace OnlineGame.MatchSetting;

/// <summary>The competition setting panel: opens with the standard animation, closes and removes itself.</summary>
public sealed class Modal(BackNavigation backNavigation, SoundManager soundManager) : Component
{
    public Node panel = null!;
    private bool _closing;

    protected override void Start()
    {
        Animations.StartPanelAnimation(panel, () => { });
        EventTracker.ScreenView("match_setting");
        backNavigation.Push(Node, Close);
    }

    /// <summary>The close button (its click sound comes with it).</summary>
    public void Click()
    {
        soundManager.ButtonClick();
        Close();
    }

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        Animations.EndPanelAnimation(panel, Node.Destroy);
        EventTracker.ScreenView("online_menu");
    }
}
