/*
 * Holds the pieces around the offline table that show score and seats, tied together by the signal
 * bus. A WinPoint adds a card to the winning team's pile; a full pile fires WinTurn, which empties
 * the piles and raises that team's hand counter; a counter that reaches the menu's target fires
 * EndGame. The avatar pieces stand apart from this chain and fill the seats once at start, and a
 * last component reports the screen to the tracker.
 */
using System.Numerics;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;
using Game.Card;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;
using Tracker;

namespace Game.Icon;

/// <summary>One team's trick pile: a small face-down card per trick won; the seventh ends the hand.</summary>
public sealed class PoinCardSpawner : Component
{
    public const int TricksToWinHand = 7;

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
        // The signal's team is ignored on purpose of the reset: the losing team's pile must be
        // emptied as well before the next hand.
        _signalBus.Subscribe<OfflineGameSignals.WinTurn>(_ => Clear());
    }

    public void OnWinPoint(OfflineGameSignals.WinPoint obj)
    {
        if (obj.team == teamId)
        {
            // Parity of the tricks already in the pile decides the pose: cards alternate between
            // turned by 90 degrees and upright.
            var even = count % 2 == 0;
            var card = _backCardSpawner.Spawn(parent, parent.WorldPosition, 1, even, null)[0];
            // Spawn has just started a move, and for even cards a rotation; left running, they
            // would overwrite the pose set below.
            card.Node.KillTweens();
            _backCards.Add(card);
            // Spawn puts a new card beneath its siblings, while the pile needs the latest trick on
            // top.
            card.Node.SetAsLastSibling();
            // Cards lie in pairs, 15 apart within a pair and 60 from one pair to the next: counts
            // 0, 1, 2, 3 give shifts 0, 15, 60, 75.
            var shift = even ? 30f * count : 30f * count - 15f;
            card.Node.LocalPosition = new Vector3(shift, 0, 0);
            card.Node.LocalRotation = new Vector3(0, 0, even ? 90 : 0);
            card.Node.LocalScale *= 0.5f;
            count += 1;
        }
        // Tested after the increment, so the card that brings count to 7 is already laid when the
        // signal goes out.
        if (count >= TricksToWinHand) _signalBus.Fire(new OfflineGameSignals.WinTurn(teamId));
    }

    private void Clear()
    {
        // Drops cards whose nodes are already gone, so that Destroy is called only on live ones.
        _backCards.RemoveAll(c => c.Node.IsDestroyed);
        foreach (var c in _backCards) c.Node.Destroy();
        _backCards.Clear();
        count = 0;
    }
}

/// <summary>One team's hands-won counter; reaching the entry's target ends the game.</summary>
public sealed class TurnTextChanger : Component
{
    private readonly SignalBus _signalBus;
    /// <summary>
    /// Optional: without a menu the counter still counts and shows hands but does not end the game.
    /// </summary>
    private readonly Scriptables.Menu? _menuData;
    public int teamId;
    public Text text = null!;
    public int point;

    public TurnTextChanger(SignalBus signalBus, int teamId, Scriptables.Menu? menuData = null)
    {
        _signalBus = signalBus;
        this.teamId = teamId;
        _menuData = menuData;
    }

    protected override void Start() => _signalBus.Subscribe<OfflineGameSignals.WinTurn>(ChangeText);

    public void ChangeText(OfflineGameSignals.WinTurn data)
    {
        if (data.team != teamId) return;
        point += 1;
        text.Value = point.ToString();
        // The hand just won is included: with a turnCount of 3, the third win makes point 3 and
        // ends the game.
        if (_menuData != null && point >= _menuData.turnCount) _signalBus.Fire(new OfflineGameSignals.EndGame(teamId));
    }
}

/// <summary>A seat's picture, name and frame.</summary>
public sealed class Avatar : Component
{
    public Text text = null!;
    public Image image = null!;
    public Image border = null!;

    public void SetAvatar(Sprite sprite, string name)
    {
        text.Value = name;
        image.Sprite = sprite;
    }

    public Image GetImage() => border;
}

/// <summary>Shows the local player's chosen avatar and the entry's three bots.</summary>
public sealed class AvatarSetter : Component
{
    public const string PlayerLabel = "شما";

    private readonly OfflineIcons _offlineIcons;
    private readonly ItemListData itemListData;
    public List<Avatar> players = new();
    public Avatar player = null!;
    private readonly int number;

    public AvatarSetter(OfflineIcons offlineIcons, ItemListData itemListData, [FromKeyedServices("mode")] int number)
    {
        _offlineIcons = offlineIcons;
        this.itemListData = itemListData;
        this.number = number;
    }

    protected override void Start()
    {
        SetPlayerAvatar();
        SetOtherPlayersAvatar();
    }

    public void SetPlayerAvatar()
    {
        var i = PlayerPrefs.GetInt(PrefKeys.Icon, 0);
        player.SetAvatar(Client.GameContent.ItemAt(itemListData, i).image, PlayerLabel);
    }

    public void SetOtherPlayersAvatar()
    {
        var models = _offlineIcons.OfflineIconsModel;
        // Entry 0 serves as the fallback below, which an empty array could not provide.
        if (models.Length == 0)
        {
            Log.Error("No bot pictures for the offline table");
            return;
        }
        // A number outside the array falls back to the first entry and is logged: with 3 records,
        // 5 becomes 0, while 2 stays 2.
        var index = number >= 0 && number < models.Length ? number : 0;
        if (index != number) Log.Error($"No bot pictures for match entry {number}; showing the first entry's");
        var set = models[index];
        // Bounded by both lists, so surplus seats or surplus bot records are left alone.
        for (var k = 0; k < players.Count && k < set.nafarIcons.Length; k++)
            players[k].SetAvatar(set.nafarIcons[k].icon, set.nafarIcons[k].name);
    }
}

/// <summary>Reports the offline table's screen view and level start.</summary>
public sealed class OfflineGameScreenViewSetter(Scriptables.Menu _menuData) : Component
{
    protected override void Start()
    {
        EventTracker.ScreenView("offline_game");
        EventTracker.LevelStart("offline_" + _menuData.index);
    }
}
