using Engine.Nodes;
using Engine.Scenes;
using Game.Card;

namespace Game.Table;

/// <summary>At the end of a hand, names the team that won it, and calls a seven-to-nothing hand a "کُت".</summary>
public sealed class HandResultBanner(SignalBus _signalBus) : Component
{
    public const float ShowTime = 1.6f;

    public TableBanner banner = null!;
    private readonly int[] _tricks = new int[2];

    // Subscribed when built: the table may start its first hand before this piece's first frame.
    protected override void Awake()
    {
        _signalBus.Subscribe<OfflineGameSignals.HandStarted>(_ => Array.Clear(_tricks));
        _signalBus.Subscribe<OfflineGameSignals.WinPoint>(p => { if (p.team is 0 or 1) _tricks[p.team]++; });
        _signalBus.Subscribe<OfflineGameSignals.WinTurn>(w => banner.Show(Title(w.team), Detail(w.team, _tricks[1 - w.team]), ShowTime));
    }

    public static string Title(int team) => team == 0 ? "این دست را ما بردیم" : "این دست را حریف برد";

    /// <summary>The losing side's tricks; none at all is a kot.</summary>
    public static string Detail(int team, int loserTricks) =>
        loserTricks == 0 ? (team == 0 ? "کُت! هفت بر هیچ" : "کُت شدیم! هفت بر هیچ") : $"7 بر {loserTricks}";
}
