/*
 * Assembles the shop page as a modal with a header, a tab bar and four category pages. Create
 * makes one bus and gives it to the pages and tabs, so their signals stay within this page.
 * Category pages come before the tabs because each tab holds the page it opens. The order of the
 * categories array ties the parts together: the index picks the panel class, the page's name and
 * the tab's number and place, and tab 0 is the one open at first.
 */
using System.Numerics;
using Ad;
using Animation;
using Client;
using Client.Platform;
using Client.UI;
using DefaultNamespace.Shop;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Tweening;
using Shop;
using Shop.ShopItems;
using Shop.ShopPanels;

public sealed partial class ShopPage
{
    /// <summary>Builds the shop page from its template, with a signal bus of its own that goes with the page.</summary>
    public sealed class Factory(IInstantiator instantiator, GameContent content, SoundManager sound, BackNavigation back)
    {
        public static readonly Vector2 PanelSize = new(1200, 680);
        /// <summary>
        /// Fitted under the header: centred at -5, the list's top is at 225 from the panel's
        /// middle, and the header's lower edge is at 226 (282 - 56). Check one when changing the
        /// other.
        /// </summary>
        private static readonly Vector2 ListSize = new(1120, 460);

        public ShopPage Create(Node parent)
        {
            var bus = ShopInstaller.CreateBus();
            var (node, panel) = Templates.Modal(parent, "ShopPage", Vector2.Zero, PanelSize);
            var page = instantiator.Create<ShopPage>();

            var categories = new[]
            {
                new ShopCategory("ورق", PrefKeys.Roo, "card_face", content.CardFacePreviews, new Vector2(200, 160), content.Ui("cards")),
                new ShopCategory("پشت ورق", PrefKeys.Posht, "card_back", content.CardBacks, new Vector2(110, 154), content.CardBacks.itemList[0].image),
                new ShopCategory("میز", PrefKeys.Bg, "background", content.Backgrounds, new Vector2(210, 118), content.Backgrounds.itemList[0].image),
                new ShopCategory("آواتار", PrefKeys.Icon, "avatar", content.Avatars, new Vector2(140, 140), content.Avatars.itemList[0].image),
            };
            // ToList builds all pages here, once each and in order. The sequence is lazy without
            // it, and the tabs need the finished nodes by index.
            var pages = categories.Select((c, i) => BuildCategory(panel, bus, c, i)).ToList();

            BuildHeader(panel, page);
            var tabBar = Templates.Box(panel, "TabBar", new Vector2(0, -PanelSize.Y / 2f + 60f), new Vector2(PanelSize.X - 8f, 120f));
            tabBar.AddComponent(new Image { Color = Theme.PanelBottom, CornerRadius = Theme.PanelRadius, RaycastTarget = true });
            for (var i = 0; i < categories.Length; i++) BuildTab(tabBar, bus, categories[i], pages[i], i);

            // Added to the modal's outer node, not the panel, so Destroy on the page takes the
            // whole modal away.
            node.AddComponent(page);
            panel.AddComponent(new FadeAnimaton(StartOn.Start, 0f, 0.3f, 0.92f));
            // Back navigation closes the page through the same Destroy as the close button.
            back.Push(node, page.Destroy);
            return page;
        }

        private Node BuildCategory(Node panel, SignalBus bus, ShopCategory category, int index)
        {
            var page = Templates.Box(panel, $"Category{index}", new Vector2(0, -5), ListSize);
            // The arms follow the order of the categories array, and the last one takes every
            // index from 3 up. A new or moved category needs its arm changed as well. Component is
            // named as the type because the arms share no type of their own.
            page.AddComponent<Component>(index switch
            {
                0 => new CardSkinPanel(),
                1 => new BackCardSkinPanel(),
                2 => new BackgroundSkinPanel(),
                _ => new AvatarPanel(),
            });
            var list = Templates.Box(page, "List", Vector2.Zero, ListSize);
            var scroll = list.AddComponent(new ScrollView());
            scroll.content = list.AddChild(new Node("Content"));
            var factory = ShopPanelInstaller.Install(instantiator, bus, category, content);
            // The spawner gets the scroll content as its parent and looks for the ScrollView one
            // node up, so content must stay a direct child of the list.
            page.AddComponent(instantiator.Create<ItemSpawner>(category.List, scroll.content, factory));
            return page;
        }

        private void BuildHeader(Node panel, ShopPage page)
        {
            var header = Templates.Box(panel, "Header", new Vector2(0, PanelSize.Y / 2f - 58f), new Vector2(PanelSize.X - 8f, 112f));
            header.AddComponent(new Image { Color = Theme.PanelTop, CornerRadius = Theme.PanelRadius, RaycastTarget = true });
            Templates.Label(header, "فروشگاه", new Vector2(430, 0), new Vector2(300, 70), Theme.TitleSize, bold: true, color: Theme.Gold);
            Client.UI.SceneChrome.CoinChip(header, instantiator, content, new Vector2(-360, 0));
            var free = Templates.Button(header, "10 سکه رایگان", new Vector2(-60, 0), new Vector2(260, 64), Theme.Green, Theme.GreenDark,
                icon: content.Ui("video"), fontSize: Theme.SmallSize, name: "FreeCoin");
            free.AddListener(sound.ButtonClick);
            free.Node.AddComponent(instantiator.Create<FreeCoinButton>()).adButton = free;
            var close = Templates.IconButton(header, content.Ui("close"), new Vector2(-540, 0), 64, name: "Close");
            // Has no sound listener of its own, unlike the free coin button, because Destroy plays
            // the click.
            close.AddListener(page.Destroy);
        }

        /// <summary>
        /// Tabs 0 to 3 are centred at x 345, 115, -115 and -345; a step of 230 leaves 20 between
        /// tabs 210 wide. A fifth would be centred at -575 and reach -680, past the bar's edge at
        /// -596, so more tabs need a new spacing.
        /// </summary>
        private void BuildTab(Node bar, SignalBus bus, ShopCategory category, Node page, int number)
        {
            // Tab 0 on the right, as Persian reads.
            var tab = Templates.Box(bar, $"Tab{number}", new Vector2(345f - number * 230f, -5f), new Vector2(210, 96));
            tab.AddComponent(new Image { Color = Theme.Blue, GradientBottom = Theme.BlueDark, CornerRadius = 22f, Shadow = 8f, Outline = Color.Hex("#ffffff40") });
            Templates.Picture(tab, category.TabIcon, new Vector2(0, 12), new Vector2(58, 58), "Icon").PreserveAspect = true;
            var label = Templates.Label(tab, category.Title, new Vector2(0, -30), new Vector2(200, 34), Theme.SmallSize, bold: true);
            var nav = instantiator.Create<NavigationButton>(bus);
            nav.shopPanelObject = page;
            nav.number = number;
            nav.text = label;
            tab.AddComponent(new Button()).AddListener(nav.Click);
            // Added once its page, number and label are set, since Start uses all three to open or
            // close the tab.
            tab.AddComponent(nav);
        }
    }
}
