/*
 * Loads the designer's JSON files and their pictures in the constructor and keeps the results for
 * the scenes and installers that are given this object. Where an empty or unfit list would break a
 * reader, a built-in default takes its place, so the card, shop item and match lists hold at least
 * one entry and the table has four centre and four seat points. ItemAt then resolves a stored
 * index against one of the item lists, and the nested classes are the shapes the JSON is read
 * into.
 */
using Engine;
using Engine.Assets;
using Engine.Nodes;
using Game.Card;
using Game.Icon;
using Scriptables;

namespace Client;

/// <summary>Designer content read once at start from assets/data: pictures, lists, match entries, table layout, sounds.</summary>
public sealed class GameContent
{
    public GameContent(AssetStore assets)
    {
        Assets = assets;
        var cards = assets.LoadJson("data/cards.json", () => new CardsFile());
        // Each set is a folder with 52 pictures named by two digits, 00.png to 51.png, so card 7
        // of the built-in folder is images/cards/0/07.png. An empty list falls back to that one
        // folder.
        CardFaceSets = (cards.faceSets.Count > 0 ? cards.faceSets : new List<string> { "images/cards/0" })
            .Select(folder => new CardList { cards = Enumerable.Range(0, 52).Select(i => assets.LoadSprite($"{folder}/{i:00}.png")).ToArray() })
            .ToArray();
        CardBacks = Items(cards.backs, "images/backs/0.png");
        CardFacePreviews = Items(cards.facePreviews, "images/cards/0/51.png");
        Backgrounds = Items(assets.LoadJson("data/backgrounds.json", () => new List<ItemFile>()), "images/backgrounds/0.png");
        Avatars = Items(assets.LoadJson("data/avatars.json", () => new List<ItemFile>()), "images/avatars/0.png");
        Table = assets.LoadJson("data/table.json", DefaultTable);
        // Only the centre and seat points are counted. If either count is off, the whole layout is
        // replaced, so points from the file are not mixed with built-in ones.
        if (Table.centerPos.Count != 4 || Table.seatPoints.Count != 4)
        {
            Log.Error("data/table.json needs four centre points and four seat points; using the built-in layout");
            Table = DefaultTable();
        }
        // Numbers from the file are clamped: a turnCount of 0 becomes 1, and a price or reward of
        // -5 becomes 0, so buying an entry can't give coins and winning can't take them. The index
        // is the file's own number, not the position in the list.
        MenuData = new MenuData
        {
            menuList = assets.LoadJson("data/menu.json", () => new List<MenuFile>())
                .Select((m, i) => new Scriptables.Menu
                {
                    index = m.index,
                    title = m.title,
                    baseImage = assets.LoadSprite(m.image),
                    turnCount = Math.Max(1, m.turnCount),
                    price = Math.Max(0, m.price),
                    reward = Math.Max(0, m.reward),
                }).ToList(),
        };
        // Checked after loading so that the match menu has something to offer even when the file
        // is missing or empty.
        if (MenuData.menuList.Count == 0)
        {
            Log.Error("data/menu.json has no match entries; offering one free game");
            MenuData.menuList.Add(new Scriptables.Menu { index = 0, title = "بازی آزاد", baseImage = assets.LoadSprite("images/menu/0.png"), turnCount = 1, reward = 10 });
        }
        OfflineIcons = new OfflineIcons
        {
            OfflineIconsModel = assets.LoadJson("data/offline_icons.json", () => new List<OfflineIconFile>())
                .Select(o => new OfflineIcon
                {
                    levelNumber = o.levelNumber,
                    nafarIcons = o.nafarIcons.Select(n => new NafarIcon { icon = assets.LoadSprite(n.icon), name = n.name }).ToArray(),
                }).ToArray(),
        };
        Sounds = assets.LoadJson("data/sounds.json", () => new List<SoundFile>());
        About = assets.LoadJson("data/about.json", () => new AboutFile());
        // Six pictures, images/hokm/0.png to 5.png, kept in that order so the array index equals
        // the file number.
        HokmBadges = Enumerable.Range(0, 6).Select(i => assets.LoadSprite($"images/hokm/{i}.png")).ToArray();
    }

    public AssetStore Assets { get; }
    public CardList[] CardFaceSets { get; }
    public ItemListData CardBacks { get; }
    public ItemListData CardFacePreviews { get; }
    public ItemListData Backgrounds { get; }
    public ItemListData Avatars { get; }
    public TableLayout Table { get; }
    public MenuData MenuData { get; }
    public OfflineIcons OfflineIcons { get; }
    public List<SoundFile> Sounds { get; }
    public Sprite[] HokmBadges { get; }
    public AboutFile About { get; }

    /// <summary>
    /// Takes the bare picture name, without folder or extension: "coin" gives images/ui/coin.png.
    /// </summary>
    public Sprite Ui(string name) => Assets.LoadSprite($"images/ui/{name}.png");

    /// <summary>The item at a stored index, or the list's first item when the index is out of range.</summary>
    public static ItemData ItemAt(ItemListData list, int index)
    {
        // Stored indexes can outlive a change to the data: with a list of 3, a stored 3 or -1 logs
        // an error and gives item 0. The list must not be empty, which Items ensures for the lists
        // built here.
        if (index >= 0 && index < list.itemList.Count) return list.itemList[index];
        Log.Error($"Stored item index {index} is outside its list of {list.itemList.Count}; showing the default");
        return list.itemList[0];
    }

    private ItemListData Items(List<ItemFile> files, string fallbackImage)
    {
        // An empty file still yields one item, which ItemAt needs for its default.
        if (files.Count == 0) files = new List<ItemFile> { new() { image = fallbackImage } };
        // The id is the item's position in the file, the same number ItemAt looks up. Reordering
        // or inserting entries therefore changes which picture a stored index shows; new ones
        // belong at the end.
        return new ItemListData
        {
            itemList = files.Select((f, i) => new ItemData { id = i, image = Assets.LoadSprite(f.image), price = f.price }).ToList(),
        };
    }

    /// <summary>
    /// Used both when the file can't supply a layout and when its layout fails the count check. The
    /// result isn't checked again in the second case, so centerPos and seatPoints must keep four
    /// entries here.
    /// </summary>
    public static TableLayout DefaultTable() => new()
    {
        centerPos = { new(640, 305), new(785, 378, 90), new(640, 450), new(495, 378, 90) },
        seatPoints = { new(640, 150), new(1178, 350, 90), new(640, 615, 180), new(102, 355, 270) },
        piles = { new(1035, 40), new(200, 330) },
        trickCounts = { new(1100, 90), new(265, 280) },
        avatars = { new(80, 75), new(1050, 470), new(330, 655), new(230, 470) },
        otherCardScale = 0.75f,
        pileScale = 0.75f,
    };

    public sealed class CardsFile
    {
        public List<string> faceSets = new();
        public List<ItemFile> backs = new();
        public List<ItemFile> facePreviews = new();
    }

    /// <summary>
    /// Shared by card backs, face previews, backgrounds and avatars. It carries no id because Items
    /// assigns one by position.
    /// </summary>
    public sealed class ItemFile
    {
        public string image = "";
        public int price;
    }

    public sealed class MenuFile
    {
        public int index;
        public string title = "";
        public string image = "";
        public int turnCount = 1;
        public int price;
        public int reward;
    }

    public sealed class OfflineIconFile
    {
        public int levelNumber;
        public List<NafarFile> nafarIcons = new();
    }

    public sealed class NafarFile
    {
        public string icon = "";
        public string name = "";
    }

    public sealed class AboutFile
    {
        public string text = "";
        public List<LinkFile> links = new();
    }

    public sealed class LinkFile
    {
        public string label = "";
        public string link = "";
    }

    public sealed class SoundFile
    {
        public string name = "";
        public string file = "";
        /// <summary>
        /// Volume and pitch start at 1, not 0, so an entry created without them is still audible.
        /// </summary>
        public float volume = 1f;
        public float pitch = 1f;
        public bool loop;
    }
}
