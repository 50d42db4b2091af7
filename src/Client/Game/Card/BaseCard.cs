using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Card;

/// <summary>Base of all card views: fades out with the hand and plays the card sound when it appears.</summary>
public abstract class BaseCard : Component
{
    public const float FadeTime = 0.5f;

    protected readonly SignalBus _signalBus;
    protected readonly SoundManager _soundManager;
    private IDisposable? _endTurn;

    protected BaseCard(SignalBus signalBus, SoundManager soundManager)
    {
        _signalBus = signalBus;
        _soundManager = soundManager;
    }

    protected override void Start()
    {
        _endTurn = _signalBus.Subscribe<OfflineGameSignals.WinTurn>(EndTurn);
        _soundManager.PlayCardSound();
    }

    /// <summary>The hand is over: fade every picture out and remove the view when its own picture has faded.</summary>
    protected virtual void EndTurn(OfflineGameSignals.WinTurn data)
    {
        if (Node.IsDestroyed) return;
        var own = Node.GetComponent<Image>();
        if (own != null) own.FadeTo(0f, FadeTime).OnComplete(Node.Destroy);
        foreach (var child in Node.Children)
        {
            var pictures = new List<Image>();
            child.GetComponentsInChildren(pictures);
            foreach (var picture in pictures) picture.FadeTo(0f, FadeTime);
        }
    }

    protected override void OnDestroy()
    {
        _endTurn?.Dispose();
        _endTurn = null;
    }
}
