using Engine.Nodes;

namespace OnlineGame.MatchSetting;

/// <summary>The setting panel's three text views.</summary>
public sealed class InputData
{
    public Text start = null!;
    public Text end = null!;
    public Text description = null!;
}
