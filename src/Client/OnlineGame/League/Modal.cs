/*
 * Shows the league as a modal with two tabs, one table visible at a time. Factory.Create builds
 * the frame, the tab buttons and both tables, then attaches the Modal component to the root and
 * registers Close for back navigation. The tab handlers repaint the buttons and switch the table
 * nodes on and off. That switching also drives loading: Match loads whenever it is enabled, while
 * Cup loads once in its Start.
 */
using System.Numerics;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Tracker;

namespace OnlineGame.League;

/// <summary>The league panel: the overall and the match-cup tables on two tabs.</summary>
public sealed class Modal : Component
{
    public Color onButton = Theme.Gold;
    public Color offButton = Theme.Blue;
    public Button cupButton = null!;
    public Button matchCupButton = null!;
    public Node cupPanel = null!;
    public Node matchCupPanel = null!;
    public Node panel = null!;
    /// <summary>
    /// Set by the first Close, so a second press during the closing animation neither animates nor
    /// reports again.
    /// </summary>
    private bool _closing;

    protected override void Start()
    {
        EventTracker.ScreenView("rank");
        Animations.StartPanelAnimation(panel, null);
    }

    public void ClickOnCupButton()
    {
        Paint(cupButton, onButton);
        Paint(matchCupButton, offButton);
        cupPanel.SetActive(true);
        matchCupPanel.SetActive(false);
    }

    public void ClickOnMatchCupButton()
    {
        Paint(cupButton, offButton);
        Paint(matchCupButton, onButton);
        cupPanel.SetActive(false);
        // Activating the node enables the Match table, which fetches its ranking afresh.
        matchCupPanel.SetActive(true);
    }

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        // The component sits on the modal's root, so destroying its node after the animation takes
        // the whole panel with it.
        Animations.EndPanelAnimation(panel, Node.Destroy);
        EventTracker.ScreenView("online_menu");
    }

    private static void Paint(Button button, Color color)
    {
        // The button's node must carry an Image; without one the next line fails on null.
        var image = button.Node.GetComponent<Image>()!;
        image.Color = color;
        // The lower gradient colour follows the upper one: gold gets GoldDark and everything else
        // gets BlueDark. A new onButton or offButton colour needs its own case here.
        image.GradientBottom = color == Theme.Gold ? Theme.GoldDark : Theme.BlueDark;
    }

    /// <summary>Creates the league panel from its template.</summary>
    public sealed class Factory(IInstantiator instantiator, BackNavigation back, SoundManager sound, GameContent content)
    {
        public static readonly Vector2 PanelSize = new(900, 640);

        public Modal Create(Node canvas)
        {
            var (root, basePanel) = Templates.Modal(canvas, "League", Vector2.Zero, PanelSize);
            var modal = new Modal { panel = basePanel };
            Templates.Label(basePanel, "جدول لیگ", new Vector2(0, 280), new Vector2(600, 56), Theme.HeadingSize, bold: true, color: Theme.Gold);
            // Starts gold because its table is the one built active below; the tab colours and the
            // active flags must agree, since no tab handler runs at opening.
            modal.cupButton = Templates.Button(basePanel, "جام کل", new Vector2(120, 215), new Vector2(220, 56), Theme.Gold, Theme.GoldDark,
                () => { sound.ButtonClick(); modal.ClickOnCupButton(); }, fontSize: Theme.SmallSize, name: "CupTab");
            modal.matchCupButton = Templates.Button(basePanel, "جام مسابقه", new Vector2(-120, 215), new Vector2(220, 56), Theme.Blue,
                Theme.BlueDark, () => { sound.ButtonClick(); modal.ClickOnMatchCupButton(); }, fontSize: Theme.SmallSize, name: "MatchCupTab");
            modal.cupPanel = BuildTable<Cup>(basePanel, "CupTable", active: true);
            modal.matchCupPanel = BuildTable<Match>(basePanel, "MatchCupTable", active: false);
            // Placed from the panel's corner: 900 / 2 - 36 = 414 and 640 / 2 - 36 = 284, which
            // leaves 8 around the 56-wide button.
            Templates.IconButton(basePanel, content.Ui("close"), new Vector2(PanelSize.X / 2f - 36, PanelSize.Y / 2f - 36), 56, () =>
            {
                sound.ButtonClick();
                modal.Close();
            }, "Close");
            root.AddComponent(modal);
            // Back navigation takes the same path as the close button, so both are covered by the
            // _closing guard.
            back.Push(root, modal.Close);
            return modal;
        }

        /// <summary>
        /// Builds the node of one tab: a scrolling list with a separate place for the player's own
        /// row under it.
        /// </summary>
        private Node BuildTable<T>(Node basePanel, string name, bool active) where T : Table
        {
            var node = new Node(name) { Size = new Vector2(840, 500), LocalPosition = new Vector3(0, -50, 0) };
            basePanel.AddChild(node);
            // Set before the table is attached, so the match table is not enabled while hidden and
            // its load waits for its tab.
            node.SetActive(active);
            var listNode = Templates.Box(node, "List", new Vector2(0, 55), new Vector2(840, 380));
            listNode.AddComponent(new Image { Color = Color.Hex("#00000040"), CornerRadius = 18f });
            var list = listNode.AddComponent(new ScrollView());
            list.content = new Node("Content") { Size = new Vector2(840, 0) };
            listNode.AddChild(list.content);
            // The list spans y -135 to 245 and this 64-high row -222 to -158, so the player's row
            // stays put while the list scrolls.
            var own = Templates.Box(node, "YourRow", new Vector2(0, -190), Item.RowSize);
            var table = instantiator.Create<T>();
            table.context = list.content;
            table.list = list;
            table.yourCupItemParent = own;
            table.empty = Templates.Label(listNode, "هنوز کسی در این جدول نیست", Vector2.Zero, new Vector2(600, 50), Theme.BodySize,
                color: Theme.TextDim, name: "Empty").Node;
            table.empty.SetActive(false);
            // Attached last, because loading uses context, list, yourCupItemParent and empty,
            // which must be set by then.
            node.AddComponent(table);
            return node;
        }
    }
}
