/*
 * Takes one press of the play button through a row of checks, any of which can end it. StartGame
 * settles the connection, found standing or remade through a callback, and both routes meet in
 * Play, which looks at the account, then the profile and its health, and opens matchmaking last.
 * The canvas must be set before the first press, since toasts and panels are placed on it.
 */
using Engine;
using Engine.Nodes;
using OnlineGame.Socket;

namespace OnlineGame;

/// <summary>
/// The lobby's play button: with a standing connection, a profile and health, it spends one health and opens
/// matchmaking. A connection that is down is made afresh first; only when that fails does the player hear so.
/// </summary>
public sealed class Starter : Component
{
    public const string NoConnection = "اتصال با سرور یرقرار نشد";
    public const string NoAccount = "حساب کاربری هنوز ساخته نشده است";

    public readonly Connector connector;
    private readonly IHealthGate? _getCupAndHealth;
    private readonly ToastFactory _factory;
    public readonly MatchMaking.Factory modal;
    private readonly SoundManager _soundManager;
    private readonly PlayerIdentity _identity;
    public Node canvas = null!;
    /// <summary>
    /// True from asking for a reconnect until its callback runs; presses in between are dropped, so
    /// one wait cannot spend health twice.
    /// </summary>
    private bool _connecting;

    public Starter(Connector connector, ToastFactory factory, MatchMaking.Factory modal, SoundManager soundManager,
        PlayerIdentity identity, IHealthGate? getCupAndHealth = null)
    {
        _identity = identity;
        this.connector = connector;
        _getCupAndHealth = getCupAndHealth;
        _factory = factory;
        this.modal = modal;
        _soundManager = soundManager;
    }

    public void StartGame()
    {
        _soundManager.ButtonClick();
        if (_connecting || modal.Open != null) return;
        if (connector.IsConnect())
        {
            Play();
            return;
        }
        // Set before the call, so a callback that runs at once still leaves the flag cleared.
        _connecting = true;
        connector.Reconnect(connected =>
        {
            _connecting = false;
            if (IsDestroyed) return;
            if (connected) Play();
            else _factory.Create(NoConnection, canvas);
        });
    }

    private void Play()
    {
        if (!_identity.HasAccount)
        {
            _factory.Create(NoAccount, canvas);
            return;
        }
        // Without a health gate, the profile and health checks are skipped and nothing is spent.
        if (_getCupAndHealth != null)
        {
            if (!_getCupAndHealth.HasProfile)
            {
                Log.Info("Play pressed before the profile arrived; nothing started");
                return;
            }
            if (_getCupAndHealth.Health <= 0)
            {
                _getCupAndHealth.OpenRefill(canvas);
                return;
            }
            // Comes after the checks, so a refused press costs nothing: health 1 passes, 0 opens
            // the refill panel.
            _getCupAndHealth.Spend();
        }
        modal.Create(canvas);
    }
}
