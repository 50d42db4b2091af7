/*
 * Runs one tab of the shop page; tabs keep in step through the page's signal bus. Click fires this
 * tab's number, and each tab, the sender included, opens or closes itself in OnNavBarClick. The
 * panel node, number and text must be set before Start, which opens tab 0 and closes the rest.
 */
using System.Numerics;
using DefaultNamespace.Shop;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;

namespace Shop;

/// <summary>
/// One tab of the shop page: the open tab rises and shows its category page. Every tab carries its label; with
/// <see cref="labelOnlyWhenOpen"/> only the open one does.
/// </summary>
public sealed class NavigationButton : Component
{
    public const float yPos = 50f;
    public const float MoveTime = 0.5f;

    public Node shopPanelObject = null!;
    public int number;
    public Text text = null!;
    private readonly SignalBus _signalBus;
    private readonly SoundManager _soundManager;
    private IShopPanel? _shopPanel;
    /// <summary>
    /// Rest position, read once in Start. Both moves are worked out from it, so a tab clicked in
    /// the middle of a move does not drift.
    /// </summary>
    public Vector2 startPos;
    public bool active;
    public bool labelOnlyWhenOpen;

    public NavigationButton(SignalBus signalBus, SoundManager soundManager)
    {
        _signalBus = signalBus;
        _soundManager = soundManager;
    }

    protected override void Start()
    {
        _shopPanel = shopPanelObject.GetComponent<IShopPanel>();
        startPos = new Vector2(Node.LocalPosition.X, Node.LocalPosition.Y);
        if (number == 0) Enable(); else Disable();
        _signalBus.Subscribe<ShopEvents.OnNavBarClick>(OnNavBarClick);
    }

    public void Click()
    {
        _soundManager.ButtonClick();
        _signalBus.Fire(new ShopEvents.OnNavBarClick(number));
    }

    private void OnNavBarClick(ShopEvents.OnNavBarClick signal)
    {
        // The active check makes a tap on the open tab do nothing here: no new move and no
        // repeated panel call.
        if (signal.Id == number && !active) Enable();
        else if (signal.Id != number && active) Disable();
    }

    private void Enable()
    {
        active = true;
        Node.LocalMoveTo(new Vector3(startPos + new Vector2(0, yPos), 0), MoveTime);
        shopPanelObject.SetActive(true);
        // A page without an IShopPanel component is allowed; it is just shown and hidden.
        _shopPanel?.OnEnablePanel();
        text.Node.SetActive(true);
    }

    private void Disable()
    {
        active = false;
        Node.LocalMoveTo(new Vector3(startPos, 0), MoveTime);
        shopPanelObject.SetActive(false);
        _shopPanel?.OnDisablePanel();
        text.Node.SetActive(!labelOnlyWhenOpen);
    }
}
