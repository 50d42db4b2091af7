/*
 * Fills the seat pictures once, when the component starts, so icons, avatars and playerAvatar must
 * be set before then.
 */
using Client;
using Engine.Nodes;
using Engine.Services;
using Game.Icon;
using Scriptables;

namespace _7Khabis;

/// <summary>The table's seat pictures: the player's chosen avatar as "شما" and the three drawn opponents.</summary>
public sealed class AvatarSelect : Component
{
    public const string PlayerLabel = "شما";

    public NafarIcon[] icons;
    public Avatar[] avatars = Array.Empty<Avatar>();
    public Avatar? playerAvatar;
    private readonly ItemListData _data;

    public AvatarSelect(NafarIcon[] icons, ItemListData data)
    {
        this.icons = icons;
        _data = data;
    }

    protected override void Start()
    {
        // The saved icon index picks the item, with 0 used when none is stored.
        if (playerAvatar != null)
            playerAvatar.SetAvatar(GameContent.ItemAt(_data, PlayerPrefs.GetInt(PrefKeys.Icon, 0)).image, PlayerLabel);
        // Stops at the shorter array, so surplus seats or icons are left alone.
        for (var i = 0; i < avatars.Length && i < icons.Length; i++) avatars[i].SetAvatar(icons[i].icon, icons[i].name);
    }
}
