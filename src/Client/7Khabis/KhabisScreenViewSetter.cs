using Engine.Nodes;
using Tracker;

namespace _7Khabis;

/// <summary>Reports the table's screen view and the start of the round.</summary>
public sealed class KhabisScreenViewSetter : Component
{
    public const string ScreenName = "seven_khabis";

    protected override void Start()
    {
        EventTracker.ScreenView(ScreenName);
        EventTracker.LevelStart(KhabisEndPanel.LevelName);
    }
}
