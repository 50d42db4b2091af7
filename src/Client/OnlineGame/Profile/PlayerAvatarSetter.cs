/*
 * Looks up the saved icon number in the avatar list once, in Start, so a later choice is not
 * redrawn here.
 */
using Client;
using Engine.Nodes;
using Engine.Services;
using Scriptables;

/// <summary>Shows the player's chosen avatar.</summary>
public sealed class PlayerAvatarSetter(GameContent content, IPreferences prefs) : Component
{
    public Image _image = null!;
    public ItemListData _itemListData = content.Avatars;

    protected override void Start() => _image.Sprite = GameContent.ItemAt(_itemListData, prefs.GetInt(PrefKeys.Icon)).image;
}
