/*
 * Registers the services of one card table as singletons, so the spawners, cards and match
 * controller share one PlayerHand, one CardData and one face set. Install takes a ready CardData,
 * which CreateCardData can build from a table layout, with one centre node per seat in list order.
 * The saved choices of faces and back are read once, while Install runs.
 */
using Client;
using Engine;
using Engine.Nodes;
using Engine.Services;
using Game.Hokm;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;

namespace Game.Card;

/// <summary>Binds a card table's factories, dealing settings, chosen card faces and back, spawners and match controller.</summary>
public static class CardInstaller
{
    public static CardData CreateCardData(TableLayout layout) => new()
    {
        delayAfterCreat = layout.delayAfterCreat,
        timeToPos = layout.timeToPos,
        centerPos = layout.centerPos.Select((p, seat) => p.ToNode($"Center{seat}")).ToList(),
        otherCardScale = layout.otherCardScale,
    };

    public static void Install<TManager>(IServiceCollection services, GameContent content, CardData cardData)
        where TManager : class, ICardManager
    {
        services.AddSingleton<PlayerCard.Factory>();
        services.AddSingleton<BotCard.Factory>();
        services.AddSingleton<BackCard.Factory>();
        services.AddSingleton<HokmSelector.Factory>();
        services.AddSingleton(cardData);
        services.AddSingleton(FaceSet(content.CardFaceSets, PlayerPrefs.GetInt(PrefKeys.Roo, 0)));
        services.AddKeyedSingleton(BackCardSpawner.BackSpriteId,
            GameContent.ItemAt(content.CardBacks, PlayerPrefs.GetInt(PrefKeys.Posht, 0)).image);
        services.AddSingleton<PlayerHand>();
        services.AddSingleton<PlayerCardSpawner>();
        services.AddSingleton<BackCardSpawner>();
        services.AddSingleton<BotCardSpawner>();
        services.AddSingleton<TManager>();
        // Forwards to the TManager registration, so whoever asks for ICardManager gets the same
        // controller instance.
        services.AddSingleton<ICardManager>(sp => sp.GetRequiredService<TManager>());
    }

    private static CardList FaceSet(CardList[] sets, int index)
    {
        // An index out of range, or a set without exactly 52 faces, falls back to set 0, which
        // must therefore exist.
        if (index >= 0 && index < sets.Length && sets[index].cards.Length == 52) return sets[index];
        Log.Error($"Card-face set {index} is not available; showing the default set");
        return sets[0];
    }
}
