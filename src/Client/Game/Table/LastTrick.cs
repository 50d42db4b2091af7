using Engine.Input;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;
using Game.Card;
using Scriptables;

namespace Game.Table;

/// <summary>
/// Shows the four cards of the trick just gathered, each where its seat sits and with that seat's name: for a
/// moment after a click on the last-trick button, or as long as <see cref="HoldKey"/> is held.
/// </summary>
public sealed class LastTrick(SignalBus _signalBus, CardList _cardList, SeatNames _names) : Component
{
    public const Key HoldKey = Key.Tab;
    public const float ClickShowTime = 2.5f;

    public Button button = null!;
    public Node panel = null!;
    /// <summary>Index = seat.</summary>
    public Image[] slots = Array.Empty<Image>();
    public Text[] labels = Array.Empty<Text>();

    private readonly List<(int Card, int Seat)> _current = new();
    private List<(int Card, int Seat)> _last = new();
    private DelayedCall? _hide;

    public IReadOnlyList<(int Card, int Seat)> Last => _last;
    public bool IsShowing => panel.ActiveSelf;

    // Subscribed when built: a table taken up again replays the cards of its trick before this piece's first frame.
    protected override void Awake()
    {
        _signalBus.Subscribe<OfflineGameSignals.SendCardComplete>(c => _current.Add((c.card, c.player)));
        _signalBus.Subscribe<OfflineGameSignals.WinPoint>(_ => { _last = _current.ToList(); _current.Clear(); UpdateButton(); });
        _signalBus.Subscribe<OfflineGameSignals.HandStarted>(_ => { _last = new(); _current.Clear(); Hide(); UpdateButton(); });
    }

    protected override void Start()
    {
        panel.SetActive(false);
        button.AddListener(Toggle);
        UpdateButton();
        Runtime.Keyboard.KeyDown += OnKeyDown;
        Runtime.Keyboard.KeyUp += OnKeyUp;
    }

    protected override void OnDestroy()
    {
        if (Node.Runtime is not { } runtime) return;
        runtime.Keyboard.KeyDown -= OnKeyDown;
        runtime.Keyboard.KeyUp -= OnKeyUp;
    }

    private void OnKeyDown(Key key)
    {
        if (key == HoldKey && !Node.IsDestroyed) Show(null);
    }

    private void OnKeyUp(Key key)
    {
        if (key == HoldKey && !Node.IsDestroyed) Hide();
    }

    private void UpdateButton() => button.Interactable = _last.Count > 0;

    public void Toggle()
    {
        if (IsShowing) Hide();
        else Show(ClickShowTime);
    }

    /// <summary>Shows the last trick, for a while or (with no time) until <see cref="Hide"/>.</summary>
    public void Show(float? seconds)
    {
        if (_last.Count == 0) return;
        _hide?.Cancel();
        _hide = null;
        for (var s = 0; s < slots.Length; s++)
        {
            var played = _last.FindIndex(p => p.Seat == s);
            slots[s].Node.SetActive(played >= 0);
            if (played < 0) continue;
            slots[s].Sprite = _cardList.cards[_last[played].Card];
            labels[s].Value = played == 0 ? $"{_names.Of(s)} (اول)" : _names.Of(s);
        }
        panel.SetActive(true);
        panel.SetAsLastSibling();
        if (seconds is { } t) _hide = Node.DelayCall(t, Hide);
    }

    public void Hide()
    {
        _hide?.Cancel();
        _hide = null;
        panel.SetActive(false);
    }
}
