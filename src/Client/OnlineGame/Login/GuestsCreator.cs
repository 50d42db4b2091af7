using System.Numerics;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using WebRequestManager.Scripts;

namespace OnlineGame.Login;

/// <summary>
/// Gives the device an account on the first visit to the online menu: a stored id is announced at once, otherwise a
/// guest account is created. It fires at the end of its first frame, after every receiver of the scene has started.
/// </summary>
public sealed class GuestsCreator(SignalBus signalBus, Session session, DeviceIdentifier device) : Component
{
    public Node loading = null!;
    public Node retry = null!;

    /// <summary>
    /// Builds the guest creator with its loading indicator and retry button under <paramref name="parent"/>
    /// (centred at <paramref name="position"/>).
    /// </summary>
    public static GuestsCreator Build(Node parent, IInstantiator instantiator, Vector2 position)
    {
        var node = Templates.Box(parent, "GuestsCreator", position, new Vector2(360, 70));
        var loading = Templates.Box(node, "Loading", Vector2.Zero, new Vector2(360, 60));
        loading.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 30f });
        Templates.Label(loading, "در حال ساخت حساب…", new Vector2(0, 2), new Vector2(340, 56), Theme.SmallSize, color: Theme.TextDim);
        var creator = instantiator.Create<GuestsCreator>();
        var retry = Templates.Button(node, "تلاش دوباره", Vector2.Zero, new Vector2(240, 64), Theme.Gold, Theme.GoldDark,
            creator.TryAgain, name: "Retry");
        creator.loading = loading;
        creator.retry = retry.Node;
        loading.SetActive(false);
        retry.Node.SetActive(false);
        node.AddComponent(creator);
        return creator;
    }

    protected override void Start() => Runtime.AtEndOfFrame(Begin);

    private void Begin()
    {
        if (IsDestroyed) return;
        var id = session.Id;
        if (id != 0) signalBus.Fire(new OnlineMenuEvents.OnLoginComplete(id));
        else Create();
    }

    /// <summary>The retry button: asks for a guest account again.</summary>
    public void TryAgain()
    {
        if (IsDestroyed) return;
        Create();
    }

    private void Create()
    {
        loading.SetActive(true);
        retry.SetActive(false);
        HttpServerConfig.WhenSet(Runtime,
            () => Http.Post(HttpServerConfig.GetUrl("GuestsCreator?deviceId=" + device.Id), "", OnComplete, OnError),
            () => OnError("no game server", 0), Node);
    }

    private void OnComplete(HttpResponse response)
    {
        // The account is kept even when the menu has closed meanwhile; the next visit announces it.
        var ok = session.TryAccept(response, out var id);
        if (IsDestroyed) return;
        loading.SetActive(false);
        if (!ok)
        {
            retry.SetActive(true);
            return;
        }
        signalBus.Fire(new OnlineMenuEvents.OnLoginComplete(id));
    }

    private void OnError(string text, int code)
    {
        Log.Warn($"Guest account not created: {code} {text}");
        if (IsDestroyed) return;
        loading.SetActive(false);
        retry.SetActive(true);
    }
}
