/*
 * On start, reports the screen under a fixed name, then a level start named from the menu entry's
 * index, so index 2 gives "offline_2".
 */
using Engine;
using Engine.Nodes;
using Engine.Services;
using Engine.Tweening;
using Game.Card;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;
using Tracker;

namespace Game.Icon;

/// <summary>Reports the offline table's screen view and level start.</summary>
public sealed class OfflineGameScreenViewSetter(Scriptables.Menu _menuData) : Component
{
    protected override void Start()
    {
        EventTracker.ScreenView("offline_game");
        EventTracker.LevelStart("offline_" + _menuData.index);
    }
}
