/*
 * Shows one shop item and moves it between for sale, owned and selected. Start reads the state
 * from the store; Click then buys or selects, and Selected redraws the item, tracks the event and
 * fires OnSelectItem. Other owned items with the same saveId hear that signal and fall back to
 * UnSelect, so the page shows one selection per category.
 */
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Scriptables;
using Tracker;

namespace Shop.ShopItems;

/// <summary>One item of a shop category: bought once with coins, then selected.</summary>
public partial class BaseItem : Component
{
    public const string CoinLabel = "سکه";
    public const string SelectLabel = "انتخاب";
    public const string SelectedLabel = "انتخاب شده";

    /// <summary>
    /// A copy of the stored state, read once in Start and afterwards changed only by Selected and
    /// OnSelectItem. Call Show after changing it, or the button keeps its old look.
    /// </summary>
    private State _state;
    private readonly SignalBus _signalBus;
    public readonly ItemData ItemData;
    private readonly SoundManager _soundManager;
    private readonly ShopStore _store;
    private readonly CoinService _coins;
    public Text buttonText = null!;
    public Image image = null!;
    public Image buttonImage = null!;
    /// <summary>The coin beside a price; shown only while the item is for sale.</summary>
    public Node? coinIcon;
    public string eventName = "";
    /// <summary>
    /// Both the store key of the category and the filter for selection signals, so it must be set
    /// before Start.
    /// </summary>
    public string saveId = "";

    public BaseItem(SignalBus signalBus, ItemData itemData, SoundManager soundManager, ShopStore store, CoinService coins)
    {
        _signalBus = signalBus;
        ItemData = itemData;
        _soundManager = soundManager;
        _store = store;
        _coins = coins;
    }

    public State State => _state;

    public string GetItemType() => saveId;

    protected override void Start()
    {
        _state = _store.StateOf(saveId, ItemData.id);
        Show();
        _signalBus.Subscribe<ShopEvents.OnSelectItem>(OnSelectItem);
        image.Sprite = ItemData.image;
    }

    /// <summary>
    /// An item that is already selected matches no case: the click sounds and nothing else happens.
    /// </summary>
    public void Click()
    {
        _soundManager.ButtonClick();
        switch (_state)
        {
            case State.UnSelect:
                Select();
                break;
            case State.Buy:
                // If Buy returns false the item stays for sale and nothing is redrawn. If it
                // succeeds, the item shows as selected at once. Item 3 with event name "card_back"
                // passes "card_back_3" as the last argument.
                if (_store.Buy(saveId, ItemData.id, ItemData.price, eventName + "_" + ItemData.id)) Selected();
                break;
        }
    }

    private void Select()
    {
        _store.Select(saveId, ItemData.id);
        Selected();
    }

    /// <summary>Shows and announces the selection once it is stored.</summary>
    private void Selected()
    {
        _state = State.Selected;
        Show();
        EventTracker.SelectItem(eventName, ItemData.id.ToString());
        _signalBus.Fire(new ShopEvents.OnSelectItem(ItemData.id, saveId));
    }

    private void OnSelectItem(ShopEvents.OnSelectItem signal)
    {
        // All categories share the page's bus, so other keys are skipped, as is the item's own
        // signal. Items for sale are skipped too; otherwise picking item 2 would make an unowned
        // item 5 look owned.
        if (signal.type != saveId || signal.id == ItemData.id || _state == State.Buy) return;
        _state = State.UnSelect;
        Show();
    }

    private void Show()
    {
        buttonText.Value = _state switch
        {
            State.Buy => ItemData.price + CoinLabel,
            State.UnSelect => SelectLabel,
            _ => SelectedLabel,
        };
        coinIcon?.SetActive(_state == State.Buy);
        (buttonImage.Color, buttonImage.GradientBottom) = _state switch
        {
            State.Buy => (Theme.Gold, Theme.GoldDark),
            State.UnSelect => (Theme.Blue, Theme.BlueDark),
            _ => (Theme.Green, Theme.GreenDark),
        };
    }
}
