using System.Numerics;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using OnlineGame.Socket;
using sharedModels;

namespace OnlineGame.GameScene;

/// <summary>
/// Notices a lost connection during a match: the table stops and says so, connects again and asks the server for
/// the seat back ("BackToGame"). A seat given back reloads the table with the server's state; otherwise the
/// player may try again or go back to the lobby. A match the server lost ("MatchLost") stops the table the same way
/// and says so, with only the way back to the lobby.
/// </summary>
public sealed class MatchConnectionWatcher(Connector connector, Receiver receiver, Sender sender, CardManager manager,
    SceneManager scenes, SoundManager sound, SeatRequest seat, PlayerIdentity identity) : Component
{
    public const string Lost = "ارتباط با سرور قطع شد";
    public const string Reconnecting = "در حال اتصال دوباره…";
    public const string NoReconnect = "اتصال دوباره برقرار نشد";
    public const string SeatGone = "جای شما در این بازی دیگر نگه داشته نشده است";
    public const string ServerLost = "بازی به خاطر مشکل سرور تمام شد";
    public const string NoCupsChanged = "جامی کم یا زیاد نشد.";

    public Node canvas = null!;
    private IDisposable? _registration;
    private IDisposable? _lostRegistration;
    private Text _status = null!;
    private Text _heading = null!;
    private Node _retry = null!;

    public Node? Panel { get; private set; }

    /// <summary>The server said this match is gone; the table stays stopped.</summary>
    public bool MatchLost { get; private set; }

    protected override void Start()
    {
        connector.Disconnected += OnDisconnected;
        _registration = receiver.Register(MessageKeys.ResumeGame, OnResume);
        _lostRegistration = receiver.Register(MessageKeys.MatchLost, OnMatchLost);
    }

    protected override void OnDestroy()
    {
        connector.Disconnected -= OnDisconnected;
        _registration?.Dispose();
        _lostRegistration?.Dispose();
    }

    private void OnDisconnected()
    {
        if (IsDestroyed || MatchLost || manager.Phase == MatchPhase.Ended) return;
        manager.Suspend();
        if (Panel == null) Build();
        TryAgain();
    }

    /// <summary>A fresh connection, then the request for the seat.</summary>
    public void TryAgain()
    {
        _status.Value = Reconnecting;
        _retry.SetActive(false);
        connector.Reconnect(connected =>
        {
            if (IsDestroyed) return;
            if (connected && seat.Start()) return;
            _status.Value = NoReconnect;
            _retry.SetActive(true);
        });
    }

    private void OnMatchLost(string payload)
    {
        var lost = MessageJson.Read<Match.MatchLost>(payload);
        if (IsDestroyed || MatchLost || manager.Phase == MatchPhase.Ended || lost.matchId != manager.MatchData.matchId)
        {
            Log.Info($"\"MatchLost\" for match {lost.matchId} is not this table's; ignored");
            return;
        }
        Log.Warn($"Match {lost.matchId} was lost at the server; it ends without a result");
        MatchLost = true;
        manager.Suspend();
        // Nothing to ask back: the lobby starts afresh.
        identity.SeatReleased();
        if (Panel == null) Build();
        _heading.Value = ServerLost;
        _status.Value = NoCupsChanged;
        _retry.SetActive(false);
    }

    private void OnResume(string payload)
    {
        if (Panel == null || MatchLost) return;
        var resume = MessageJson.Read<Match.ResumeGame>(payload);
        if (resume.found && MatchLoader.FromResume(resume) is var (players, match))
        {
            Log.Info($"Back in the seat of match {match.matchId}");
            MatchLoader.Load(scenes, receiver, sender, connector, players, match, resume);
            return;
        }
        if (!resume.found && seat.Retry(Node)) return;
        _status.Value = SeatGone;
        _retry.SetActive(false);
    }

    private void Build()
    {
        var (root, box) = Templates.Modal(canvas, "ConnectionLost", Vector2.Zero, new Vector2(640, 320));
        _heading = Templates.Label(box, Lost, new Vector2(0, 95), new Vector2(580, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
        _status = Templates.Label(box, "", new Vector2(0, 30), new Vector2(580, 44), Theme.BodySize, color: Theme.TextDim, name: "Status");
        var retry = Templates.Button(box, "تلاش دوباره", new Vector2(150, -85), new Vector2(240, 64), Theme.Gold, Theme.GoldDark, () =>
        {
            sound.ButtonClick();
            TryAgain();
        }, name: "RetryButton");
        _retry = retry.Node;
        Templates.Button(box, "بازگشت به لابی", new Vector2(-150, -85), new Vector2(240, 64), Theme.Blue, Theme.BlueDark, () =>
        {
            sound.ButtonClick();
            scenes.Load(Client.Scenes.OnlineLobbyScene.SceneName);
        }, name: "LobbyButton");
        Panel = root;
    }
}
