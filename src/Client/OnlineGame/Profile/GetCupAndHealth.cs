using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.UI;
using Engine.Scenes;
using Engine.Services;
using OnlineGame.Login;
using WebRequestManager.Scripts;

namespace OnlineGame;

/// <summary>
/// The online menu's profile: cups, health and name, fetched whenever a login completes. The play button spends
/// its health and opens the refill panel through it.
/// </summary>
public sealed class GetCupAndHealth(SignalBus signalBus, ToastFactory toast, GetCupAndHealth.CupAndHealthData data,
    Session session, IPreferences prefs, HealthWithAdModal.Factory refill) : IInitializable, IDisposable, IHealthGate
{
    public const string FetchFailed = "مشکل در دریافت اطلاعات";

    private readonly List<IDisposable> _subscriptions = new();
    private GetDataModel? _getData;

    /// <summary>The "UserData" reply.</summary>
    public sealed class GetDataModel
    {
        public int cup;
        public int health;
        public string username = "";
    }

    /// <summary>The views the profile writes to.</summary>
    public sealed class CupAndHealthData
    {
        public Text cup = null!;
        public Text health = null!;
        /// <summary>The name as drawn, fitted to the card by <see cref="nameFit"/>.</summary>
        public Text name = null!;
        public FitToWidth nameFit = null!;
        public Node canvas = null!;

        /// <summary>
        /// Builds the profile card these views belong to at <paramref name="position"/> under <paramref name="parent"/>:
        /// the avatar, the name, the cups and the health; toasts open on <paramref name="canvas"/>. Returns the card.
        /// </summary>
        public Node Build(Node parent, Node canvas, GameContent content, IInstantiator instantiator, Vector2 position)
        {
            var card = Templates.Box(parent, "Profile", position, new Vector2(420, 120));
            card.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 24f, Outline = Theme.PanelOutline, OutlineWidth = 2f });
            var avatar = Templates.Picture(card, null, new Vector2(150, 0), new Vector2(96, 96), "Avatar");
            avatar.PreserveAspect = true;
            var setter = avatar.Node.AddComponent(instantiator.Create<PlayerAvatarSetter>());
            setter._image = avatar;
            var name = Templates.Label(card, "", new Vector2(-40, 26), new Vector2(260, 44), Theme.BodySize, bold: true, name: "Name");
            var cupIcon = Templates.Picture(card, content.Ui("trophy"), new Vector2(60, -28), new Vector2(36, 36), "CupIcon");
            cupIcon.PreserveAspect = true;
            var cup = Templates.Label(card, "", new Vector2(0, -26), new Vector2(80, 40), Theme.BodySize, bold: true, color: Theme.Gold, name: "Cup");
            Templates.Picture(card, content.Ui("heart"), new Vector2(-70, -28), new Vector2(34, 34), "HealthIcon").PreserveAspect = true;
            var health = Templates.Label(card, "", new Vector2(-120, -26), new Vector2(70, 40), Theme.BodySize, bold: true, name: "Health");
            this.cup = cup;
            this.health = health;
            this.name = name;
            // A long name shrinks, then loses its end to an ellipsis, clear of the avatar.
            nameFit = name.Node.AddComponent(new FitToWidth(name));
            this.canvas = canvas;
            return card;
        }
    }

    public void Initialize()
    {
        _subscriptions.Add(signalBus.Subscribe<OnlineMenuEvents.OnLoginComplete>(GetData));
        _subscriptions.Add(signalBus.Subscribe<OnlineMenuEvents.NameChange>(ChangeName));
    }

    /// <summary>Fetches the profile of the account that logged in.</summary>
    public void GetData(OnlineMenuEvents.OnLoginComplete obj)
    {
        var url = HttpServerConfig.GetUrl("UserData?id=" + obj.Id.ToString(CultureInfo.InvariantCulture));
        Http.Get(url, OnComplete, (_, _) =>
        {
            if (!data.canvas.IsDestroyed) toast.Create(FetchFailed, data.canvas);
        }, session.Headers);
    }

    private void OnComplete(HttpResponse response)
    {
        GetDataModel? model;
        try { model = JsonSerializer.Deserialize<GetDataModel>(response.Text, ProfileJson); }
        catch (JsonException e)
        {
            Log.Error($"The profile reply could not be read ({e.Message}); the profile stays as it was");
            return;
        }
        if (model == null || data.canvas.IsDestroyed) return;
        model.username ??= "";
        SetData(model);
    }

    /// <summary>Shows a new name until the next profile reply.</summary>
    public void ChangeName(OnlineMenuEvents.NameChange obj)
    {
        if (!data.name.IsDestroyed) data.nameFit.Value = obj.newName;
    }

    /// <summary>Redraws the views from <paramref name="getDataModel"/> and keeps its cups and name.</summary>
    public void SetTexts(GetDataModel getDataModel)
    {
        data.cup.Value = getDataModel.cup.ToString(CultureInfo.InvariantCulture);
        data.health.Value = getDataModel.health.ToString(CultureInfo.InvariantCulture);
        using (prefs.Batch())
        {
            prefs.SetInt(PrefKeys.Cup, getDataModel.cup);
            prefs.SetString(PrefKeys.Username, getDataModel.username);
        }
        data.nameFit.Value = getDataModel.username;
    }

    public void SetData(GetDataModel model)
    {
        _getData = model;
        SetTexts(model);
    }

    /// <summary>The last profile record, or null before the first reply.</summary>
    public GetDataModel? GetData() => _getData;

    public bool HasProfile => _getData != null;

    public int Health => _getData?.health ?? 0;

    /// <summary>One game's health, on the client only; the server's count comes with the next profile.</summary>
    public void Spend()
    {
        if (_getData == null) return;
        _getData.health--;
        SetTexts(_getData);
    }

    public void OpenRefill(Node canvas) => refill.Create(canvas);

    public void Dispose()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
    }

    private static readonly JsonSerializerOptions ProfileJson = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };
}
