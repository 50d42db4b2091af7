using Engine.Nodes;

namespace OnlineGame.MatchMaking;

/// <summary>One player slot of the matchmaking panel: a name and an avatar.</summary>
public sealed class CharacterIcon
{
    public Text text = null!;
    public Image avatar = null!;
}
