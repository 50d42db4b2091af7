using Engine.Nodes;
using Engine.UI;

namespace OnlineGame.MatchMaking;

/// <summary>One player slot of the matchmaking panel: a name and an avatar.</summary>
public sealed class CharacterIcon
{
    /// <summary>The name as drawn, fitted to the slot by <see cref="nameFit"/>.</summary>
    public Text text = null!;
    public FitToWidth nameFit = null!;
    public Image avatar = null!;

    /// <summary>The player's whole name.</summary>
    public string Name
    {
        get => nameFit.Value;
        set => nameFit.Value = value;
    }
}
