/*
 * Start hides the badge and opens two routes into Show: the suit-selected signal, which pulses,
 * and table changes, which only supply the first suit, without a pulse.
 */
using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;
using Game.Card;
using Game.Hokm;

namespace _7Khabis;

/// <summary>Shows the current suit once the first centre card is down, and pulses when it changes.</summary>
public sealed class SuitBadge(SignalBus signalBus, CradManager manager) : Component
{
    public const float PulseTime = 0.25f;

    public Image image = null!;
    public Text label = null!;
    public Sprite[] suits = Array.Empty<Sprite>();
    private bool _shown;

    protected override void Start()
    {
        image.Visible = false;
        label.Value = "";
        signalBus.Subscribe<OfflineGameSignals.HokmSelected>(e => Show(e.hokm, pulse: true));
        signalBus.Subscribe<KhabisSignals.TableChanged>(_ =>
        {
            // Once _shown is set, table changes no longer touch the badge and only HokmSelected
            // does.
            if (!_shown && manager.PlayOpen) Show(manager.LastCardType, pulse: false);
        });
    }

    private void Show(int suit, bool pulse)
    {
        // An out-of-range suit returns before _shown is set, so a later table change can still
        // fill an empty badge.
        if (suit < 0 || suit >= suits.Length) return;
        _shown = true;
        image.Sprite = suits[suit];
        image.Visible = true;
        label.Value = HokmSelector.HokmNames[suit];
        if (!pulse) return;
        var node = image.Node;
        node.LocalScale = new System.Numerics.Vector2(1.5f);
        node.ScaleTo(1f, PulseTime);
    }
}
