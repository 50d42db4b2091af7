using Engine;
using Engine.Services;
using Game.Icon;
using Microsoft.Extensions.DependencyInjection;

namespace _7Khabis;

/// <summary>Binds the Seven Khabis table's panel factories and draws its three opponents from every level's icons.</summary>
public sealed class SceneInstaller
{
    public const int OpponentKeys = 20;

    public Func<IServiceProvider, Action<int>, TypeCardSelect> _select = null!;
    public OfflineIcons icons = new();
    public Func<IServiceProvider, Action<int>, _2PanelAction> cardAction = null!;
    /// <summary>The card pick that follows the player's choice of seat after a two.</summary>
    public Func<IServiceProvider, IReadOnlyList<int>, CardGivingAction> cardPick = null!;

    public void Install(IServiceCollection services)
    {
        services.AddSingleton(sp => new TypeCardSelect.Factory(onComplete => _select(sp, onComplete)));
        services.AddSingleton(sp => new _2PanelAction.Factory(onClose => cardAction(sp, onClose)));
        services.AddSingleton(sp => new CardGivingAction.Factory(hand => cardPick(sp, hand)));
        services.AddSingleton(sp => DrawOpponents(icons, sp.GetRequiredService<IRandom>()));
    }

    /// <summary>
    /// Every level's records in asset order, each given a key from 0 to 19 and sorted by it (ties keep their order);
    /// the first three are the opponents.
    /// </summary>
    public static NafarIcon[] DrawOpponents(OfflineIcons icons, IRandom random)
    {
        var all = icons.OfflineIconsModel.SelectMany(o => o.nafarIcons).ToList();
        if (all.Count < 3) Log.Error($"The bot icons hold {all.Count} records; three opponents need three");
        return all.Select(icon => (icon, key: random.Range(0, OpponentKeys))).OrderBy(k => k.key).Select(k => k.icon).Take(3).ToArray();
    }
}
