/*
 * Shows the panel that asks for a rating and opens store pages through IUriOpener. Factory.Create
 * builds the nodes, wires the buttons to a new Modal and registers Close as the back step; Checker
 * calls it when the prompt is due. Only the rate button writes the stored start count, so closing
 * the panel or opening the other store leaves later prompts possible.
 */
using System.Numerics;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Services;

namespace Rate;

/// <summary>The rate panel: a button to the game's comment page in the store.</summary>
public sealed class Modal(IUriOpener uriOpener, IPreferences prefs) : Component
{
    public const string MyketUri = "myket://comment?id=" + global::Update.Store.PackageId;
    public const string BazaarUri = "bazaar://details?id=" + global::Update.Store.PackageId;
    /// <summary>
    /// The checker adds one at the next start and stores 16. It prompts only at exactly 3 or 6, so
    /// a stored value of 6 or more ends the prompt.
    /// </summary>
    public const int Rated = 15;

    public Node panel = null!;
    private bool _closing;

    protected override void Start() => Animations.StartPanelAnimation(panel, null);

    /// <summary>The rate button: the store's comment page; the prompt does not come back. The panel stays.</summary>
    public void Click()
    {
        OpenMyketURL();
        prefs.SetInt(Checker.RateKey, Rated);
    }

    public void OpenMyketURL() => uriOpener.Open(MyketUri);

    public void OpenBazaarApp() => uriOpener.Open(BazaarUri);

    public void Close()
    {
        if (_closing || IsDestroyed) return;
        // Never reset, because the panel is on its way out: a second click or Escape during the
        // end animation must not start another one.
        _closing = true;
        // Destroy is passed as a callback, not called here. Node is the modal's root, so the whole
        // modal goes and not just the inner panel.
        Animations.EndPanelAnimation(panel, Node.Destroy);
    }

    public sealed class Factory(IUriOpener uriOpener, IPreferences prefs, SoundManager sound, BackNavigation back, GameContent content)
    {
        public static readonly Vector2 PanelSize = new(640, 360);

        public Modal Create(Node canvas)
        {
            var (root, basePanel) = Templates.Modal(canvas, "RatePanel", Vector2.Zero, PanelSize);
            // The panel is set before the component joins the tree, since Start animates it.
            var modal = new Modal(uriOpener, prefs) { panel = basePanel };
            Templates.Picture(basePanel, content.Ui("star"), new Vector2(0, 120), new Vector2(70, 70), "Star").PreserveAspect = true;
            Templates.Label(basePanel, "از بازی لذت می‌برید؟", new Vector2(0, 50), new Vector2(560, 56), Theme.HeadingSize, bold: true,
                color: Theme.Gold);
            Templates.Label(basePanel, "با امتیاز و نظر خود در مایکت به ما کمک کنید", new Vector2(0, -10), new Vector2(580, 50), Theme.BodySize);
            Templates.Button(basePanel, "امتیاز می‌دهم", new Vector2(80, -100), new Vector2(280, 70), Theme.Green, Theme.GreenDark, () =>
            {
                sound.ButtonClick();
                modal.Click();
            }, content.Ui("star"), name: "RateButton");
            Templates.Button(basePanel, "بازار", new Vector2(-165, -100), new Vector2(150, 60), Theme.Blue, Theme.BlueDark, () =>
            {
                sound.ButtonClick();
                modal.OpenBazaarApp();
            }, fontSize: Theme.SmallSize, name: "BazaarButton");
            Templates.IconButton(basePanel, content.Ui("close"), new Vector2(PanelSize.X / 2f - 34, PanelSize.Y / 2f - 34), 52, () =>
            {
                sound.ButtonClick();
                modal.Close();
            }, "Close");
            root.AddComponent(modal);
            // No matching removal is needed: BackNavigation drops the step once root is destroyed.
            back.Push(root, modal.Close);
            return modal;
        }
    }
}
