/*
 * Fills the table's name plates once, when the component starts. The local player's picture comes
 * from the icon index stored in the preferences, with 0 as the default, under a fixed label. The
 * other seats take pictures and names from the bot record that the injected match entry number
 * selects.
 */
using Engine;
using Engine.Nodes;
using Engine.Services;
using Game.Card;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;

namespace Game.Icon;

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
        // The fallback to entry 0 below needs at least one record, so an empty array has to leave
        // here.
        if (models.Length == 0)
        {
            Log.Error("No bot pictures for the offline table");
            return;
        }
        var index = number >= 0 && number < models.Length ? number : 0;
        if (index != number) Log.Error($"No bot pictures for match entry {number}; showing the first entry's");
        var set = models[index];
        // Stops at the shorter of the two lists; seats beyond it keep what they already show.
        for (var k = 0; k < players.Count && k < set.nafarIcons.Length; k++)
            players[k].SetAvatar(set.nafarIcons[k].icon, set.nafarIcons[k].name);
    }
}
