using System.Numerics;
using _7Khabis;
using Engine.Scenes;
using Game.Card;
using Tracker;

namespace Client.Tests.SevenKhabis;

/// <summary>The Seven Khabis scene headless on the manual clock, with the player's hand driven through drags and taps.</summary>
internal sealed class KhabisTable : IDisposable
{
    public KhabisTable(int seed, bool autoPlay = false)
    {
        H = new Harness(seed, autoPlay: autoPlay);
        EventTracker.Trackers = new List<ITracker> { Events };
        H.Load(Client.Scenes.SevenKhabisScene.SceneName);
        Manager = H.Get<CradManager>();
        Bus = H.Get<SignalBus>();
        Bus.Subscribe<OfflineGameSignals.HokmSelected>(e => Suits.Add(e.hokm));
        Bus.Subscribe<KhabisSignals.TableChanged>(_ =>
        {
            var r = Manager.Round;
            var move = (r.Turn, r.TopCard, r.Suit, r.PendingDraw, Manager.Round.Hands.Sum(h => h.Count));
            if (Moves.Count == 0 || Moves[^1] != move) Moves.Add(move);
        });
    }

    public Harness H { get; }
    public CradManager Manager { get; }
    public KhabisRound Round => Manager.Round;
    public SignalBus Bus { get; }
    public List<int> Suits { get; } = new();
    public List<(int Turn, int Top, int Suit, int Pending, int InHands)> Moves { get; } = new();
    public EventLog Events { get; } = new();
    public RoundEndHandler Ends => H.Get<RoundEndHandler>();

    public void WaitForPlay() => H.RunUntil(() => Manager.PlayOpen, 30, "the first centre card");

    public void WaitForPlayersMove(double limit = 120) => H.RunUntil(() => Manager.PlayerMayMove || Ends.Opened != null, limit, "the player's turn");

    public List<PlayerCard> Hand => Manager.cards[0].OfType<PlayerCard>().Where(c => !c.IsSent && !c.Node.IsDestroyed).ToList();

    /// <summary>Drags the card from the hand to the middle of the table, as a player would.</summary>
    public void Drag(PlayerCard card) => H.Drag(GrabPoint(card), new Vector2(700, 400));

    public void TapDrawPile() => H.Tap(Manager.fakeCenterCard!.Node);

    /// <summary>Lets the hand settle after a re-layout, so the pointer finds each card where it is drawn.</summary>
    public void Settle() => H.RunUntil(() => Hand.All(c => !H.Runtime.Tweens.IsTweening(c.Node)), 5, "the hand to settle");

    /// <summary>A point of the card's visible strip that the pointer really hits.</summary>
    public Vector2 GrabPoint(PlayerCard card)
    {
        var m = card.Node.WorldMatrix;
        for (var x = -45f; x <= 45f; x += 5f)
        for (var y = 60f; y >= -60f; y -= 10f)
        {
            var p = Vector2.Transform(new Vector2(x, y), m);
            if (H.Runtime.Pointer.HitTest(p) is Engine.Nodes.Component c && c.Node == card.Node) return p;
        }
        throw new InvalidOperationException($"card {card.cardIndex} cannot be grabbed");
    }

    /// <summary>Taps the button of an open panel once it has slid in.</summary>
    public void TapInPanel(Engine.Nodes.Node panel, string button)
    {
        H.Advance(1.1);
        H.Tap(panel.Find(button) ?? throw new InvalidOperationException($"no {button} in {panel.Name}"));
    }

    /// <summary>Plays seat 0 as a simple player would until the end panel opens: the first playable card, else a draw.</summary>
    public KhabisEndPanel PlayToTheEnd(double limit = 1200)
    {
        var end = H.Runtime.Now + limit;
        while (Ends.Opened == null)
        {
            if (H.Runtime.Now > end) throw new TimeoutException("the round did not end");
            if (Manager.OpenSuitPanel is { Chosen: false } suits) { TapInPanel(suits.Node, "Suit1"); continue; }
            if (Manager.OpenSeatPanel is { } seats) { TapInPanel(seats.Node, "Seat3"); continue; }
            if (Manager.OpenCardPick is { } pick)
            {
                H.Advance(1.1);
                H.Tap(pick.Node.Find("BasePanel")!.Children.First(c => c.Name.StartsWith("Give")));
                continue;
            }
            if (!Manager.PlayerMayMove) { H.Runtime.Tick(1f / 60f); continue; }
            Settle();
            var playable = Hand.FirstOrDefault(c => Manager.CanSendCard(c.cardIndex));
            if (playable != null) Drag(playable);
            else TapDrawPile();
            PlayerMoves++;
        }
        H.Advance(0.2);
        return Ends.Opened;
    }

    public int PlayerMoves { get; private set; }

    public void Dispose() => H.Dispose();

    public sealed class EventLog : ITracker
    {
        public List<(string Name, string Text)> Sent { get; } = new();

        public void Send(string name, List<EventTracker.TrackerData> parameters) =>
            Sent.Add((name, string.Join(" ", parameters.Select(p => $"{p.Name}={p.StringValue ?? p.LongValue?.ToString()}"))));

        public void Send(string name) => Sent.Add((name, ""));
    }
}
