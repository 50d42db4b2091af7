/*
 * Fills the menu's parent node with cards in menuList order. The list position becomes the card's
 * index, which sets its place and later the game's "mode" value.
 */
using Engine.Nodes;
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;

namespace Menu;

/// <summary>Creates one carousel card per match entry.</summary>
public sealed class ItemSpawner(Items.Factory _factory, [FromKeyedServices("menuParent")] Node _parent, MenuData _menuData) : IInitializable
{
    public void Initialize()
    {
        for (var i = 0; i < _menuData.menuList.Count; i++)
        {
            var item = _factory.Create(i, _menuData.menuList[i]);
            _parent.AddChild(item.Node);
        }
    }
}
