using System.Numerics;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;
using Game.Card;

namespace Game.Hokm;

/// <summary>The badge that shows the hand's hokm: it grows out of the screen centre and settles at its place.</summary>
public sealed class HokmPlace : Component
{
    public const float SettleTime = 0.5f;
    /// <summary>How large the badge starts in the centre: about its picture's own size, so it is not blurred.</summary>
    public const float PeakScale = 2.2f;

    private readonly SignalBus signalBus;
    public Image image = null!;
    public Sprite[] hokmItems = Array.Empty<Sprite>();
    /// <summary>Names the hokm beside the badge, so that "سر" and "نرس" read as clearly as a suit.</summary>
    public Text? nameText;
    private Vector3 _restingPlace;
    private Vector2 _restingScale;

    public HokmPlace(SignalBus signalBus) => this.signalBus = signalBus;

    protected override void Start()
    {
        _restingPlace = image.Node.WorldPosition;
        _restingScale = image.Node.LocalScale;
        image.Visible = false;
        signalBus.Subscribe<OfflineGameSignals.HokmSelected>(SelectHokm);
    }

    public void SelectHokm(OfflineGameSignals.HokmSelected obj)
    {
        if (obj.hokm < 0 || obj.hokm >= hokmItems.Length)
        {
            Engine.Log.Error($"No badge for hokm {obj.hokm}");
            return;
        }
        image.Sprite = hokmItems[obj.hokm];
        if (nameText != null) nameText.Value = HokmSelector.HokmNames[obj.hokm];
        image.Visible = true;
        var badge = image.Node;
        // The resting place is taken once, so that a new hokm during the animation still settles where it belongs.
        badge.LocalScale = _restingScale * PeakScale;
        badge.WorldPosition = badge.RequireRuntime().ScreenCenter;
        badge.ScaleTo(_restingScale, SettleTime);
        badge.MoveTo(_restingPlace, SettleTime);
    }
}
