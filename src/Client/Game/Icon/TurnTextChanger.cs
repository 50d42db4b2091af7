/*
 * Counts the hands one team has won by listening for WinTurn and skipping the other team's. Each
 * win updates the shown text, then the total is compared with the menu's target, and reaching it
 * fires EndGame for this team.
 */
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;
using Game.Card;
using Scriptables;
using Tracker;

namespace Game.Icon;

/// <summary>One team's hands-won counter; reaching the entry's target ends the game.</summary>
public sealed class TurnTextChanger : Component
{
    private readonly SignalBus _signalBus;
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
        // Without menu data there is no target, so the counter only displays.
        if (_menuData != null && point >= _menuData.turnCount) _signalBus.Fire(new OfflineGameSignals.EndGame(teamId));
    }
}
