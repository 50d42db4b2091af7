/*
 * Lets the player send a new account name and keeps count of the changes in preferences. Build
 * creates the panel hidden, and Open shows it and registers a back step that Hide removes again.
 * Click checks the name, then calls SendData directly or hands it to a rewarded video, depending
 * on the count. The server's answer comes back through OnComplete, which hides the panel and
 * announces the name on the signal bus, or OnError, which leaves the panel as it is.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ad;
using Client.Platform;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.UI;
using OnlineGame.Login;
using WebRequestManager.Scripts;

/// <summary>The name-change panel: two changes per device are free, every later one needs a watched video.</summary>
public sealed class ChangeNameModal(ToastFactory toast, SignalBus signalBus, Session session, IPreferences prefs,
    RewardedVideos videos, SoundManager sound) : Component
{
    public const string ChangeNameCount = "ChangeNameCount";
    public const string Done = "انجام";
    public const string FreeLabel = "انجام({0} بار رایگان)";
    public const string Changed = "نام شما تغییر یافت";
    public const string SendFailed = "مشکل در ارسال اطلاعات.";

    public Node adIcon = null!;
    public Text buttonText = null!;
    public TextField _inputField = null!;
    public Node panel = null!;
    /// <summary>
    /// Working copy of the stored count: OnEnable reads it from preferences and Click writes it
    /// back.
    /// </summary>
    private int _counter;
    private BackNavigation _back = null!;
    /// <summary>
    /// Node whose life marks the open panel for back navigation; Hide destroys it and sets this to
    /// null.
    /// </summary>
    private Node? _backStep;

    public string ADZone => videos.ZoneId;
    public int Counter => _counter;

    /// <summary>The body of "ChangeUserName".</summary>
    public sealed record ChangeNameData(int Id, string Name);

    /// <summary>Builds the panel, hidden, under <paramref name="canvas"/>; <see cref="Open"/> shows it.</summary>
    public static ChangeNameModal Build(Node canvas, IInstantiator instantiator, Client.GameContent content, BackNavigation back)
    {
        var (root, basePanel) = Templates.Modal(canvas, "ChangeName", Vector2.Zero, new Vector2(600, 380));
        var modal = instantiator.Create<ChangeNameModal>();
        modal.panel = root;
        Templates.Label(basePanel, "تغییر نام", new Vector2(0, 140), new Vector2(500, 50), Theme.HeadingSize, bold: true, color: Theme.Gold);
        modal._inputField = FormTemplates.Input(basePanel, "NewName", "نام تازه", new Vector2(0, 55), maxLength: 64);
        var confirm = Templates.Button(basePanel, "", new Vector2(0, -40), new Vector2(300, 70), Theme.Green, Theme.GreenDark,
            modal.Click, name: "Confirm");
        modal.buttonText = Templates.Label(confirm.Node, "", new Vector2(-14, 2), new Vector2(250, 64), Theme.BodySize, bold: true, name: "Label");
        modal.adIcon = Templates.Picture(confirm.Node, content.Ui("video"), new Vector2(118, 0), new Vector2(40, 40), "AdIcon").Node;
        Templates.Button(basePanel, "بستن", new Vector2(0, -130), new Vector2(160, 48), Theme.Red, Theme.RedDark, modal.CloseClicked,
            fontSize: Theme.SmallSize, name: "CloseName");
        FormTemplates.Chain(modal.Click, modal._inputField);
        // Hidden before the component is attached, so the views and _back are all set by the time
        // Open activates the panel.
        root.SetActive(false);
        root.AddComponent(modal);
        modal._back = back;
        return modal;
    }

    private void CloseClicked()
    {
        sound.ButtonClick();
        Hide();
    }

    public void Open()
    {
        // Above whatever the menu built after it.
        panel.SetAsLastSibling();
        panel.SetActive(true);
        _inputField.Focus();
        // Escape closes the panel while it is open: a back step that lives until the panel hides.
        if (_backStep is not { IsDestroyed: false })
        {
            // Reached only when no live step exists, so calling Open twice in a row still leaves a
            // single back step.
            _backStep = panel.AddChild(new Node("BackStep"));
            _back.Push(_backStep, Hide);
        }
    }

    public void Hide()
    {
        // Typing focus is released first, so the field does not keep receiving input behind a
        // hidden panel.
        Node.Runtime?.TextInput.Focus(null);
        _backStep?.Destroy();
        _backStep = null;
        panel.SetActive(false);
    }

    protected override void OnEnable()
    {
        // The count picks the button's face: 0 offers 2 free changes, 1 offers 1, and from 2 on
        // the label is plain and the video icon shows.
        _counter = prefs.GetInt(ChangeNameCount);
        if (_counter >= 2)
        {
            buttonText.Value = Done;
            adIcon.SetActive(true);
        }
        else
        {
            buttonText.Value = string.Format(CultureInfo.InvariantCulture, FreeLabel, 2 - _counter);
            adIcon.SetActive(false);
        }
    }

    /// <summary>The confirm button.</summary>
    public void Click()
    {
        sound.ButtonClick();
        // A name the server would refuse is told here, before a change (or a video) is spent on it.
        if (AccountRules.NameProblem(_inputField.Value) is { } problem)
        {
            toast.Create(problem, panel.Parent ?? panel);
            return;
        }
        // Tested before the increment below: with a count of 0 or 1 the name is sent at once, and
        // the third press, with 2, goes through a video.
        if (_counter >= 2)
            videos.Create("change_name").Watch(null, SendData);
        else
            SendData();
        _counter++;
        prefs.SetInt(ChangeNameCount, _counter);
    }

    public void SendData()
    {
        var body = JsonSerializer.Serialize(new ChangeNameData(prefs.GetInt(PrefKeys.Id), _inputField.Value), AccountJson.Options);
        Http.Post(HttpServerConfig.GetUrl("ChangeUserName"), body, OnComplete, OnError, session.Headers);
    }

    public void OnComplete(HttpResponse response)
    {
        // The reply can arrive after the panel's node is gone, when there is nothing left to
        // update.
        if (IsDestroyed) return;
        Hide();
        // Shown on the parent because the panel has just been hidden and would hide a toast placed
        // under it.
        toast.Create(Changed, panel.Parent ?? panel);
        // Called directly to redraw the button from the stored count.
        OnEnable();
        // GetCupAndHealth listens for this and redraws the name on the profile card.
        signalBus.Fire(new OnlineGame.OnlineMenuEvents.NameChange(_inputField.Value));
    }

    public void OnError(string text, int code)
    {
        if (IsDestroyed) return;
        toast.Create(SendFailed, panel.Parent ?? panel);
    }
}
