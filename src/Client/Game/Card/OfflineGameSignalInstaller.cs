/*
 * Registers each signal type of OfflineGameSignals for the scene's bus, which OfflineCardManager
 * and OfflineBot use to fire and subscribe. Types are listed one by one, so a new signal needs its
 * own line here.
 */
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Card;

/// <summary>Declares the table signals on the scene's bus.</summary>
public static class OfflineGameSignalInstaller
{
    public static void Install(IServiceCollection services)
    {
        services.DeclareSignal<OfflineGameSignals.SendCardComplete>();
        services.DeclareSignal<OfflineGameSignals.HokmSelected>();
        services.DeclareSignal<OfflineGameSignals.WinTurn>();
        services.DeclareSignal<OfflineGameSignals.WinPoint>();
        services.DeclareSignal<OfflineGameSignals.EndGame>();
        services.DeclareSignal<OfflineGameSignals.HandStarted>();
        services.DeclareSignal<OfflineGameSignals.TurnStarted>();
    }
}
