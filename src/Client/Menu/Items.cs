/*
 * Shows a match entry as a card and starts its game on a tap. Factory.Create builds the node tree,
 * stores the texts and picture in the item's fields and attaches the item last; Start then writes
 * the entry's values into them. A tap runs Click, which pays through CoinManager and passes the
 * entry and index to GameLoader, or shows a toast when Buy returns false.
 */
using System.Numerics;
using Client;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using sharedModels;

namespace Menu;

/// <summary>One carousel card: shows an entry and starts it when tapped, if the player can pay.</summary>
public sealed class Items(int index, Scriptables.Menu menuData, TableLevels levels, GameLoader gameLoader, ToastFactory toast,
    SoundManager soundManager, SceneRoot root)
    : Component
{
    public const string NotEnoughCoins = "سکه کافی نیست!";

    /// <summary>The level names on the card: easy, medium, hard.</summary>
    public static string LevelName(BotLevel level) => level switch
    {
        BotLevel.Easy => "آسان",
        BotLevel.Medium => "متوسط",
        _ => "سخت",
    };

    private readonly Scriptables.Menu _menuData = menuData;
    public int index = index;
    private readonly GameLoader _gameLoader = gameLoader;
    private readonly ToastFactory _toast = toast;
    private readonly SoundManager _soundManager = soundManager;
    public Text turn = null!, level = null!, price = null!, reward = null!, title = null!;
    public Image image = null!;

    public Scriptables.Menu Entry => _menuData;

    protected override void Start()
    {
        turn.Value = _menuData.turnCount + "دست یازی";
        // A price of 0 shows the word for free; any other price is written as a number followed by
        // the entry coin text.
        price.Value = _menuData.price == 0 ? "رایگان" : _menuData.price + "سکه ورودی";
        reward.Value = _menuData.reward + "سکه جایزه";
        level.Value = $"حریف: {LevelName(levels.Opponents)}، یار: {LevelName(levels.Partner)}";
        title.Value = _menuData.title;
        image.Sprite = _menuData.baseImage;
    }

    public void Click()
    {
        _soundManager.ButtonClick();
        // This test has to come before Buy: once a load has begun, a further tap on any card would
        // otherwise pay a second time.
        if (_gameLoader.IsLoading) return;
        if (CoinManager.Buy(_menuData.price, "start_game")) _gameLoader.Load(_menuData, index);
        else _toast.Create(NotEnoughCoins, root.Node);
    }

    public sealed class Factory(IInstantiator instantiator, GameContent content)
    {
        public static readonly Vector2 CardSize = new(520, 430);

        public Items Create(int index, Scriptables.Menu entry)
        {
            // The index, entry and levels are given by hand because they differ per card; the
            // other constructor arguments come from the instantiator.
            var item = instantiator.Create<Items>(index, entry, content.OfflineIcons.LevelsFor(index));
            // Cards stand one design width apart: index 0 at x 0, index 2 at twice DesignWidth.
            var node = new Node($"Item{index}") { LocalPosition = new Vector3(index * Engine.Runtime.DesignWidth, 0, 0), Size = CardSize };
            node.AddComponent(new Image
            {
                Color = Theme.PanelTop, GradientBottom = Theme.PanelBottom, CornerRadius = Theme.PanelRadius,
                Outline = Theme.PanelOutline, OutlineWidth = 3f, Shadow = 22f,
            });
            item.title = Templates.Label(node, "", new Vector2(0, 175), new Vector2(480, 56), Theme.HeadingSize, bold: true, color: Theme.Gold);
            item.image = Templates.Picture(node, null, new Vector2(0, 78), new Vector2(240, 140));
            item.image.PreserveAspect = true;
            // The four rows step down by 39 units, from -22 to -139; a fifth would land at -178,
            // close to the Play box at -195.
            item.turn = Row(node, content.Ui("cards"), -22, out _);
            item.level = Row(node, content.Ui("star"), -61, out _);
            item.price = Row(node, content.Ui("coin"), -100, out _);
            item.reward = Row(node, content.Ui("trophy"), -139, out _);
            var play = Templates.Box(node, "Play", new Vector2(0, -195), new Vector2(260, 58));
            play.AddComponent(new Image { Color = Theme.Green, GradientBottom = Theme.GreenDark, CornerRadius = 29f, Shadow = 8f });
            Templates.Label(play, "شروع بازی", new Vector2(0, 2), new Vector2(240, 58), Theme.BodySize, bold: true);
            // The button sits on the card's root node, so the card itself takes the tap; the Play
            // box is only drawn and has no button of its own.
            var button = node.AddComponent(new Button { PressedScale = 0.97f });
            button.AddListener(item.Click);
            // Attached after the fields are filled, because Start writes to the texts and the
            // image.
            node.AddComponent(item);
            return item;
        }

        private static Text Row(Node parent, Sprite icon, float y, out Node row)
        {
            // Measured from centres, the label spans x -175 to 145 and the icon 148 to 182, so
            // they stay clear of each other inside the 380 wide row.
            row = Templates.Box(parent, "Row", new Vector2(0, y), new Vector2(380, 40));
            Templates.Picture(row, icon, new Vector2(165, 0), new Vector2(34, 34)).PreserveAspect = true;
            return Templates.Label(row, "", new Vector2(-15, 2), new Vector2(320, 40), Theme.BodySize, align: Engine.Nodes.TextAlign.Right);
        }
    }
}
