using Engine.Nodes;

namespace OnlineGame.MatchSetting;

/// <summary>The lobby's button that opens the competition setting panel.</summary>
public sealed class Creator(SoundManager soundManager, Factory factory) : Component
{
    public Node canvas = null!;

    public Modal Create()
    {
        soundManager.ButtonClick();
        return factory.Create(canvas);
    }
}
