/*
 * Keeps one team's row of won tricks in step with the signal bus. Each WinPoint for this team lays
 * one half-size card and raises count, which sets both the next card's place and the end of the
 * hand. At the limit it fires WinTurn, and its own subscription to that signal clears the row, as
 * the start of a hand does.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;
using Game.Card;
using Scriptables;
using sharedModels;
using Tracker;

namespace Game.Icon;

/// <summary>One team's trick pile: a small face-down card per trick won; the seventh ends the hand.</summary>
public sealed class PoinCardSpawner : Component
{
    public const int TricksToWinHand = HokmRules.TricksToWinHand;

    private readonly BackCardSpawner _backCardSpawner;
    private readonly SignalBus _signalBus;
    public int teamId;
    public Node parent = null!;
    public int count;
    public List<BackCard> _backCards = new();

    public PoinCardSpawner(BackCardSpawner backCardSpawner, SignalBus signalBus, int teamId)
    {
        _backCardSpawner = backCardSpawner;
        _signalBus = signalBus;
        this.teamId = teamId;
    }

    protected override void Start()
    {
        _signalBus.Subscribe<OfflineGameSignals.WinPoint>(OnWinPoint);
        // Either team's win clears this pile, since the payload is not looked at.
        _signalBus.Subscribe<OfflineGameSignals.WinTurn>(_ => Clear());
        // A hand dealt again after a broken one starts from empty piles too.
        _signalBus.Subscribe<OfflineGameSignals.HandStarted>(_ => Clear());
    }

    public void OnWinPoint(OfflineGameSignals.WinPoint obj)
    {
        if (obj.team == teamId)
        {
            var even = count % 2 == 0;
            var card = _backCardSpawner.Spawn(parent, parent.WorldPosition, 1, even, null)[0];
            // Ends the tweens Spawn started, which would otherwise pull the card away from the
            // pose given below.
            card.Node.KillTweens();
            _backCards.Add(card);
            card.Node.SetAsLastSibling();
            // Steps alternate between 15 and 45: counts 0 to 4 give 0, 15, 60, 75, 120.
            var shift = even ? 30f * count : 30f * count - 15f;
            card.Node.LocalPosition = new Vector3(shift, 0, 0);
            card.Node.LocalRotation = new Vector3(0, 0, even ? 90 : 0);
            card.Node.LocalScale *= 0.5f;
            count += 1;
        }
        if (count >= TricksToWinHand) _signalBus.Fire(new OfflineGameSignals.WinTurn(teamId));
    }

    private void Clear()
    {
        _backCards.RemoveAll(c => c.Node.IsDestroyed);
        foreach (var c in _backCards) c.Node.Destroy();
        _backCards.Clear();
        // Must go back to 0 together with the list, because the next card's shift and turn are
        // computed from it.
        count = 0;
    }
}
