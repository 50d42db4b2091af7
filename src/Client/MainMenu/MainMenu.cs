/*
 * Holds the main menu's navigation components and its About panel. The three scene buttons play
 * the click sound and then ask the SceneManager for their scene. For the About panel,
 * AboutUsCreaetor builds the nodes and buttons and passes them to an AboutUs component, which
 * animates the panel, opens links and closes it again.
 */
using System.Numerics;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Tracker;

/// <summary>Opens the offline match menu.</summary>
public sealed class MenuButton(SoundManager soundManager, SceneManager sceneManager) : Component
{
    public void Open()
    {
        soundManager.ButtonClick();
        sceneManager.Load("Menu");
    }
}

/// <summary>Opens the online lobby.</summary>
public sealed class OpenOnlineScene(SoundManager soundManager, SceneManager sceneManager) : Component
{
    /// <summary>
    /// Passed to SceneManager.Load exactly as spelled, so it may change only together with the
    /// scene's own name.
    /// </summary>
    public const string SceneName = "OnlieGame";

    public void Open()
    {
        soundManager.ButtonClick();
        sceneManager.Load(SceneName);
    }
}

/// <summary>Goes back to the main menu.</summary>
public sealed class MainSceneLoader(SoundManager soundManager, SceneManager sceneManager) : Component
{
    public void Click()
    {
        soundManager.ButtonClick();
        sceneManager.Load("Main");
    }
}

/// <summary>One button of the About panel and the address it opens.</summary>
public sealed class AboutUsButtonModel
{
    public Button button = null!;
    public string link = "";
}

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
            // Copied into a local so the click handler keeps the address the model had when the
            // panel was enabled.
            var link = model.link;
            // OnEnable can run more than once; without clearing first, one click would play the
            // sound and open the link several times.
            model.button.RemoveAllListeners();
            model.button.AddListener(sound.ButtonClick);
            model.button.AddListener(() => uriOpener.Open(link));
        }
    }

    protected override void Start()
    {
        EventTracker.ScreenView("about_us");
        // Hands over ClosePanel, so going back closes the panel the same way as its own button
        // does.
        backNavigation.Push(Node, ClosePanel);
    }

    public void ClosePanel()
    {
        // A second call during the closing animation would otherwise start it again and report the
        // main screen twice.
        if (_closing) return;
        _closing = true;
        // The node is destroyed by the animation's callback, so the panel stays in the tree until
        // then.
        Animations.EndPanelAnimation(basePanel, Node.Destroy);
        EventTracker.ScreenView("main");
    }
}

/// <summary>Creates the About panel over the main menu.</summary>
public sealed class AboutUsCreaetor(IInstantiator instantiator, GameContent content, SoundManager sound) : Component
{
    public Node _canvas = null!;

    public void Create()
    {
        sound.ButtonClick();
        // Created before the panel's nodes because the close button below needs its ClosePanel.
        var about = instantiator.Create<AboutUs>();
        var (node, panel) = Templates.Modal(_canvas, "AboutUs", Vector2.Zero, new Vector2(680, 460));
        Templates.Label(panel, "درباره‌ی بازی", new Vector2(0, 180), new Vector2(600, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
        var body = Templates.Label(panel, content.About.text, new Vector2(0, 40), new Vector2(600, 200), Theme.BodySize);
        body.Wrap = true;
        var models = new List<AboutUsButtonModel>();
        // The first link goes rightmost and each next one 260 further left: two links land at 130
        // and -130. With no links the loop doesn't run and the value is unused.
        var x = (content.About.links.Count - 1) * 130f;
        foreach (var l in content.About.links)
        {
            var b = Templates.Button(panel, l.label, new Vector2(x, -110), new Vector2(240, 60), Theme.Blue, Theme.BlueDark, fontSize: Theme.SmallSize);
            models.Add(new AboutUsButtonModel { button = b, link = l.link });
            x -= 260f;
        }
        var close = Templates.Button(panel, "بستن", new Vector2(0, -185), new Vector2(200, 56), Theme.Red, Theme.RedDark);
        close.AddListener(sound.ButtonClick);
        close.AddListener(about.ClosePanel);
        about.basePanel = panel;
        about.models = models.ToArray();
        // The component joins the node only after basePanel and models are set, because its
        // OnEnable uses both.
        node.AddComponent(about);
    }
}
