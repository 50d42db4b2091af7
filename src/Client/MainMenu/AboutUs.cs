/*
 * Runs the About panel while it is open. Enabling it plays the opening animation and wires the
 * link buttons, so basePanel and models must be set before that; starting it registers ClosePanel
 * with the back navigation.
 */
using Animation;
using Client.Platform;
using Engine.Nodes;
using Tracker;

/// <summary>The About panel.</summary>
public sealed class AboutUs(IUriOpener uriOpener, BackNavigation backNavigation, SoundManager sound) : Component
{
    public Node basePanel = null!;
    public AboutUsButtonModel[] models = Array.Empty<AboutUsButtonModel>();
    private bool _closing;

    protected override void OnEnable()
    {
        Animations.StartPanelAnimation(basePanel, () => { });
        foreach (var model in models)
        {
            var link = model.link;
            model.button.RemoveAllListeners();
            model.button.AddListener(sound.ButtonClick);
            model.button.AddListener(() => uriOpener.Open(link));
        }
    }

    protected override void Start()
    {
        EventTracker.ScreenView("about_us");
        backNavigation.Push(Node, ClosePanel);
    }

    public void ClosePanel()
    {
        // The close button and back navigation can both get here; the flag lets only the first
        // start the closing animation.
        if (_closing) return;
        _closing = true;
        Animations.EndPanelAnimation(basePanel, Node.Destroy);
        EventTracker.ScreenView("main");
    }
}
