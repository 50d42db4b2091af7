using System.Numerics;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using OnlineGame.Socket;

namespace OnlineGame.GameScene;

/// <summary>Notices a lost connection during a match: the table stops and says so, with the way back to the lobby.</summary>
public sealed class MatchConnectionWatcher(Connector connector, CardManager manager, SceneManager scenes, SoundManager sound) : Component
{
    public const string Lost = "ارتباط با سرور قطع شد";

    public Node canvas = null!;

    public Node? Panel { get; private set; }

    protected override void Start() => connector.Disconnected += OnDisconnected;

    protected override void OnDestroy() => connector.Disconnected -= OnDisconnected;

    private void OnDisconnected()
    {
        if (IsDestroyed || manager.Phase == MatchPhase.Ended || Panel != null) return;
        manager.Suspend();
        var (root, box) = Templates.Modal(canvas, "ConnectionLost", Vector2.Zero, new Vector2(600, 300));
        Templates.Label(box, Lost, new Vector2(0, 70), new Vector2(540, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
        Templates.Label(box, "بازی بدون شما ادامه پیدا می‌کند", new Vector2(0, 10), new Vector2(540, 44), Theme.BodySize, color: Theme.TextDim);
        Templates.Button(box, "بازگشت به لابی", new Vector2(0, -80), new Vector2(320, 64), Theme.Blue, Theme.BlueDark, () =>
        {
            sound.ButtonClick();
            scenes.Load(Client.Scenes.OnlineLobbyScene.SceneName);
        }, name: "LobbyButton");
        Panel = root;
    }
}
