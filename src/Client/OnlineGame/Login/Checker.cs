using System.Numerics;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using WebRequestManager.Scripts;

namespace OnlineGame.Login;

/// <summary>The online menu's login button: shown while the account is a guest; it opens the login panel.</summary>
public sealed class Checker(Panel.Factory factory, SignalBus signalBus, Session session, SoundManager sound) : Component
{
    public Node login = null!;

    /// <summary>Shown instead of the login button once the server says the account is registered.</summary>
    public Node? registered;

    /// <summary>Canvas the login panel opens on.</summary>
    public Node canvas = null!;

    private IDisposable? _subscription;

    /// <summary>A login button at <paramref name="position"/> under <paramref name="parent"/>; the panel opens on <paramref name="canvas"/>.</summary>
    public static Checker Build(Node parent, Node canvas, IInstantiator instantiator, Vector2 position)
    {
        var checker = instantiator.Create<Checker>();
        var button = Templates.Button(parent, "ورود / ثبت‌نام", position, new Vector2(260, 68), Theme.Blue, Theme.BlueDark,
            checker.CreatePanel, name: "LoginButton");
        var hint = Templates.Label(button.Node, "حساب شما مهمان است؛ با ثبت‌نام یا ورود آن را نگه دارید", new Vector2(0, 78),
            new Vector2(420, 70), Theme.SmallSize, color: Theme.TextDim, name: "GuestHint");
        hint.Wrap = true;
        checker.login = button.Node;
        checker.registered = Templates.Label(parent, "حساب شما ثبت شده است", position, new Vector2(420, 60), Theme.BodySize,
            color: Theme.TextDim, name: "Registered").Node;
        checker.registered.SetActive(false);
        checker.canvas = canvas;
        button.Node.SetActive(false);
        parent.AddComponent(checker);
        return checker;
    }

    protected override void Start() =>
        _subscription = signalBus.Subscribe<OnlineMenuEvents.OnLoginComplete>(OnLogin);

    protected override void OnDestroy() => _subscription?.Dispose();

    private void OnLogin(OnlineMenuEvents.OnLoginComplete signal)
    {
        if (signal.Id == 0) return;
        Http.Get(HttpServerConfig.GetUrl($"CheckGuestsPlayer?id={signal.Id}"), OnComplete, OnError, session.Headers);
    }

    private void OnComplete(HttpResponse response)
    {
        if (IsDestroyed || login.IsDestroyed) return;
        if (bool.TryParse(response.Text.Trim(), out var guest))
        {
            login.SetActive(guest);
            registered?.SetActive(!guest);
        }
        else Log.Error("The guest check's reply is not true or false; the login button stays as it is");
    }

    private void OnError(string text, int code)
    {
        // The session was replaced by a login on another device (or lost): logging in again is the way back.
        if (code != 401 || IsDestroyed || login.IsDestroyed) return;
        login.SetActive(true);
        registered?.SetActive(false);
    }

    /// <summary>The login button: opens the login panel.</summary>
    public void CreatePanel()
    {
        sound.ButtonClick();
        factory.Create(canvas);
    }
}
