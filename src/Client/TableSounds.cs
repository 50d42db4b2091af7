using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;
using Game.Card;

/// <summary>
/// The table's moments as sounds: the deal, each trick gathered (lower for the other side's), and the end of a hand
/// or, when that hand also ends the game, of the game, a moment after the trick's own sound.
/// </summary>
public sealed class TableSounds(SignalBus _signalBus, SoundManager _soundManager) : Component
{
    /// <summary>How long after the deciding trick the hand's or the game's sound starts.</summary>
    public const double ResultDelay = 0.35;

    private int? _handWinner;
    private int? _gameWinner;

    // Subscribed on creation: the first deal can begin before this component's first frame.
    protected override void Awake()
    {
        _signalBus.Subscribe<OfflineGameSignals.HandStarted>(_ => _soundManager.PlayMoment("Deal"));
        _signalBus.Subscribe<OfflineGameSignals.WinPoint>(p => _soundManager.PlaySound("Trick", p.team == 0 ? 1f : 0.85f));
        _signalBus.Subscribe<OfflineGameSignals.WinTurn>(w => Result(ref _handWinner, w.team));
        _signalBus.Subscribe<OfflineGameSignals.EndGame>(e => Result(ref _gameWinner, e.team));
    }

    // The hand's and the game's signals come in one chain: one sound, the game's when there is one.
    private void Result(ref int? winner, int team)
    {
        var first = _handWinner == null && _gameWinner == null;
        winner = team;
        if (first) Node.DelayCall(ResultDelay, PlayResult);
    }

    private void PlayResult()
    {
        if (_gameWinner is { } game) _soundManager.PlayMoment(game == 0 ? "GameWon" : "GameLost");
        else if (_handWinner is { } hand) _soundManager.PlayMoment(hand == 0 ? "HandWon" : "HandLost");
        _handWinner = _gameWinner = null;
    }
}
