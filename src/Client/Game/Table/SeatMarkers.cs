using System.Numerics;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;
using Game.Card;
using Game.Icon;

namespace Game.Table;

/// <summary>
/// Marks the seats: a glow around the seat on turn (with a shrinking ring when that seat's time runs), and the
/// crown on the hakem's avatar. The offline table drives it by its signals; the online table may call
/// <see cref="SetTurn"/>, <see cref="SetHakem"/> and <see cref="StartCountdown"/> itself.
/// </summary>
public sealed class SeatMarkers(SignalBus _signalBus) : Component
{
    public const float PulseTime = 0.6f;
    /// <summary>The glow pulses this many times, then stays lit: a table that waits costs no drawing.</summary>
    public const int PulseCount = 3;

    /// <summary>Index = seat.</summary>
    public Image[] glows = Array.Empty<Image>();
    public Node[] crowns = Array.Empty<Node>();
    public Image[] rings = Array.Empty<Image>();

    public int? TurnSeat { get; private set; }
    public int? Hakem { get; private set; }

    // Subscribed when built, and the marks start hidden in Decorate: a table may mark a seat before this piece's first frame.
    protected override void Awake()
    {
        _signalBus.Subscribe<OfflineGameSignals.HandStarted>(s => { SetHakem(s.hakem); SetTurn(null); });
        _signalBus.Subscribe<OfflineGameSignals.TurnStarted>(s => SetTurn(s.seat));
        _signalBus.Subscribe<OfflineGameSignals.SendCardComplete>(s => { if (s.player == TurnSeat) SetTurn(null); });
        _signalBus.Subscribe<OfflineGameSignals.WinTurn>(_ => SetTurn(null));
    }

    public void SetTurn(int? seat)
    {
        TurnSeat = seat;
        for (var s = 0; s < glows.Length; s++)
        {
            var glow = glows[s];
            glow.Node.KillTweens();
            var on = s == seat;
            glow.Node.SetActive(on);
            if (s < rings.Length && !on) rings[s].Node.SetActive(false);
            if (!on) continue;
            glow.Alpha = 1f;
            glow.Node.Sequence().Append(glow.FadeTo(0.35f, PulseTime)).Append(glow.FadeTo(1f, PulseTime)).SetLoops(PulseCount);
        }
    }

    public void SetHakem(int seat)
    {
        Hakem = seat;
        for (var s = 0; s < crowns.Length; s++) crowns[s].SetActive(s == seat);
    }

    /// <summary>A ring around the seat shrinks onto its avatar over <paramref name="seconds"/> (the online turn timer).</summary>
    public void StartCountdown(int seat, float seconds)
    {
        if (seat < 0 || seat >= rings.Length) return;
        var ring = rings[seat].Node;
        ring.KillTweens();
        ring.SetActive(true);
        ring.LocalScale = new Vector2(1.35f);
        ring.ScaleTo(1f, seconds).OnComplete(() => ring.SetActive(false));
    }

    /// <summary>Adds the glow, ring and crown to an avatar built by the table.</summary>
    public static (Image Glow, Image Ring, Node Crown) Decorate(Avatar avatar, Sprite crown)
    {
        var node = avatar.Node;
        var size = node.Size;
        var glowNode = new Node("TurnGlow") { Size = size + new Vector2(22) };
        glowNode.SetActive(false);
        node.AddChild(glowNode);
        glowNode.SetAsFirstSibling();
        var glow = glowNode.AddComponent(new Image
        {
            Color = Engine.Color.Hex("#ffe08a55"), CornerRadius = glowNode.Size.X / 2f, Outline = Engine.Color.Hex("#ffe08a"), OutlineWidth = 5f, Shadow = 14f,
        });
        var ringNode = node.AddChild(new Node("TurnRing") { Size = size + new Vector2(14) });
        ringNode.SetActive(false);
        var ring = ringNode.AddComponent(new Image { Color = Engine.Color.Transparent, CornerRadius = ringNode.Size.X / 2f, Outline = Engine.Color.Hex("#ffffffcc"), OutlineWidth = 3f });
        var crownNode = node.AddChild(new Node("Crown") { Size = new Vector2(44), LocalPosition = new Vector3(size.X * 0.32f, size.Y * 0.46f, 0), LocalRotation = new Vector3(0, 0, -18) });
        crownNode.AddComponent(new Image(crown) { PreserveAspect = true });
        crownNode.SetActive(false);
        return (glow, ring, crownNode);
    }
}
