using System.Numerics;
using Animation;
using Client;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Game.Card;

namespace Game.Hokm;

/// <summary>The panel on which the local hakem chooses the hokm; only the first press counts.</summary>
public sealed class HokmSelector : Component
{
    /// <summary>Persian names of the hokm values 0 to 5 (the four suits, high and low no-trump).</summary>
    public static readonly string[] HokmNames = { "پیک", "دل", "گشنیز", "خشت", "سَر", "نَرس" };

    public ICardManager cardManager;
    public Node basePanel = null!;
    private readonly List<Button> _buttons = new();
    private bool _chosen;
    private bool _closing;

    public HokmSelector(ICardManager cardManager) => this.cardManager = cardManager;

    public bool IsClosing => _closing;

    protected override void Start() => Animations.StartPanelAnimation(basePanel, null);

    public void SelectHokm(int hokm)
    {
        if (_chosen) return;
        _chosen = true;
        foreach (var b in _buttons) b.Interactable = false;
        cardManager.SelectHokm(hokm);
        Destroy();
    }

    public void Destroy()
    {
        if (_closing || Node.IsDestroyed) return;
        _closing = true;
        Animations.EndPanelAnimation(basePanel, Node.Destroy);
    }

    internal void AddChoice(Button button, int hokm)
    {
        _buttons.Add(button);
        button.AddListener(() => SelectHokm(hokm));
    }

    /// <summary>Creates the panel for a table's match controller and puts it on the scene's canvas.</summary>
    public sealed class Factory(IInstantiator instantiator, SceneRoot root, GameContent content, SoundManager sound)
    {
        public HokmSelector Create(ICardManager manager)
        {
            var selector = instantiator.Create<HokmSelector>(manager);
            // A light veil and a panel above the hand: the hakem chooses looking at its five cards.
            var (node, panel) = Templates.Modal(root.Node, "HokmSelector", new Vector2(0, 75), new Vector2(760, 300), Engine.Color.Hex("#00000055"));
            Templates.Label(panel, "حکم را انتخاب کنید", new Vector2(0, 110), new Vector2(700, 60), Theme.HeadingSize, bold: true, color: Theme.Gold);
            for (var h = 0; h < 6; h++)
            {
                // Right to left, as the panel reads.
                var x = 275f - h * 110f;
                var choice = Templates.Box(panel, $"Hokm{h}", new Vector2(x, -25), new Vector2(100, 170));
                choice.AddComponent(new Engine.Nodes.Image { Color = Theme.Chip, CornerRadius = 18f });
                Templates.Picture(choice, content.HokmBadges[h], new Vector2(0, 22), new Vector2(86, 86)).PreserveAspect = true;
                Templates.Label(choice, HokmNames[h], new Vector2(0, -50), new Vector2(100, 40), Theme.BodySize, bold: true);
                var button = choice.AddComponent(new Button());
                button.AddListener(sound.ButtonClick);
                selector.AddChoice(button, h);
            }
            selector.basePanel = panel;
            node.AddComponent(selector);
            return selector;
        }
    }
}
