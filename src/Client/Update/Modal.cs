using System.Numerics;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using Engine;
using Engine.Nodes;

namespace Update;

/// <summary>The update panel: the release description and a button to the store page; a compulsory one has no close button.</summary>
public sealed class Modal(IUriOpener uriOpener) : Component
{
    public const string MyketUri = "myket://details?id=" + Store.PackageId;
    public const string BazaarUri = "bazaar://details?id=" + Store.PackageId;

    public VersionData versionData = null!;
    public Node close = null!;
    public Node panel = null!;
    public Text _text = null!;
    private bool _closing;

    protected override void Start()
    {
        _text.Value = versionData.description ?? "";
        Animations.StartPanelAnimation(panel, null);
        if (versionData.is_force) close.SetActive(false);
    }

    /// <summary>The update button: the game's page in the store. The panel stays.</summary>
    public void Click() => OpenMyketURL();

    public void OpenMyketURL() => uriOpener.Open(MyketUri);

    public void OpenBazaarApp() => uriOpener.Open(BazaarUri);

    public void Close()
    {
        if (_closing || IsDestroyed) return;
        _closing = true;
        Animations.EndPanelAnimation(panel, () => Node.Runtime?.RemoveRoot(Node));
    }

    /// <summary>Builds the update panel on a layer of its own above every scene, so a scene change does not remove it.</summary>
    public sealed class Factory(Runtime runtime, IUriOpener uriOpener, SoundManager sound, BackNavigation back, GameContent content)
    {
        public static readonly Vector2 PanelSize = new(680, 420);

        public Modal Create(VersionData data)
        {
            var (root, basePanel) = Templates.Modal(null, "UpdatePanel", Vector2.Zero, PanelSize);
            var modal = new Modal(uriOpener) { versionData = data, panel = basePanel };
            Templates.Label(basePanel, "نسخه‌ی تازه‌ی بازی", new Vector2(0, 160), new Vector2(560, 56), Theme.HeadingSize, bold: true,
                color: Theme.Gold);
            modal._text = Templates.Label(basePanel, "", new Vector2(0, 45), new Vector2(600, 150), Theme.BodySize, name: "Description");
            modal._text.Wrap = true;
            Templates.Button(basePanel, "به‌روزرسانی از مایکت", new Vector2(80, -120), new Vector2(320, 72), Theme.Green, Theme.GreenDark, () =>
            {
                sound.ButtonClick();
                modal.Click();
            }, name: "UpdateButton");
            Templates.Button(basePanel, "بازار", new Vector2(-175, -120), new Vector2(150, 60), Theme.Blue, Theme.BlueDark, () =>
            {
                sound.ButtonClick();
                modal.OpenBazaarApp();
            }, fontSize: Theme.SmallSize, name: "BazaarButton");
            modal.close = Templates.IconButton(basePanel, content.Ui("close"), new Vector2(PanelSize.X / 2f - 36, PanelSize.Y / 2f - 36), 56, () =>
            {
                sound.ButtonClick();
                modal.Close();
            }, "Close").Node;
            root.AddComponent(modal);
            runtime.AddRoot(root);
            // Escape closes an optional update; a compulsory one stays, and Escape does not reach the scene beneath.
            back.Push(root, () => { if (!data.is_force) modal.Close(); });
            return modal;
        }
    }
}
