/*
 * Builds the end panel for the winning seat when the round-ended signal arrives and attaches its
 * node to the keyed "panels" node; Opened is never cleared, so a repeated signal only logs a
 * warning.
 */
using Engine;
using Engine.Nodes;
using Engine.Scenes;

namespace _7Khabis;

/// <summary>Opens the end panel when a seat has emptied its hand.</summary>
public sealed class RoundEndHandler(SignalBus signalBus, Func<int, KhabisEndPanel> template, [Microsoft.Extensions.DependencyInjection.FromKeyedServices("panels")] Node parent)
    : IInitializable
{
    public KhabisEndPanel? Opened { get; private set; }

    public void Initialize() => signalBus.Subscribe<KhabisSignals.RoundEnded>(RoundEnded);

    private void RoundEnded(KhabisSignals.RoundEnded e)
    {
        if (Opened != null)
        {
            Log.Warn("The round has already ended; no second end panel");
            return;
        }
        Opened = template(e.winner);
        parent.AddChild(Opened.Node);
    }
}
