using System.Numerics;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Scriptables;
using Tracker;

namespace Shop.ShopItems
{
    /// <summary>An item's state in its category.</summary>
    public enum State
    {
        /// <summary>Not owned; shows its price.</summary>
        Buy = 0,
        /// <summary>Owned and in use.</summary>
        Selected = 1,
        /// <summary>Owned, not in use.</summary>
        UnSelect = 2,
    }

    /// <summary>One item of a shop category: bought once with coins, then selected.</summary>
    public class BaseItem : Component
    {
        public const string CoinLabel = "سکه";
        public const string SelectLabel = "انتخاب";
        public const string SelectedLabel = "انتخاب شده";

        private State _state;
        private readonly SignalBus _signalBus;
        public readonly ItemData ItemData;
        private readonly SoundManager _soundManager;
        public Text buttonText = null!;
        public Image image = null!;
        public Image buttonImage = null!;
        /// <summary>The coin beside a price; shown only while the item is for sale.</summary>
        public Node? coinIcon;
        public string eventName = "";
        public string saveId = "";

        public BaseItem(SignalBus signalBus, ItemData itemData, SoundManager soundManager)
        {
            _signalBus = signalBus;
            ItemData = itemData;
            _soundManager = soundManager;
        }

        public State State => _state;

        public string GetItemType() => saveId;

        private string OwnedKey => PrefKeys.Owned(saveId, ItemData.id);

        protected override void Start()
        {
            if (ItemData.id == 0 && PlayerPrefs.GetInt(OwnedKey, 0) == 0) PlayerPrefs.SetInt(OwnedKey, 1);
            _state = PlayerPrefs.GetInt(saveId, 0) == ItemData.id ? State.Selected
                : PlayerPrefs.GetInt(OwnedKey, 0) != 0 ? State.UnSelect
                : State.Buy;
            Show();
            _signalBus.Subscribe<ShopEvents.OnSelectItem>(OnSelectItem);
            image.Sprite = ItemData.image;
        }

        public void Click()
        {
            _soundManager.ButtonClick();
            switch (_state)
            {
                case State.UnSelect:
                    Select();
                    break;
                case State.Buy:
                    // The price and the ownership are written together, so a crash cannot take one without the other.
                    using (PlayerPrefs.Batch())
                    {
                        if (CanBye()) Buy();
                    }
                    break;
            }
        }

        public virtual bool CanBye() => CoinManager.Buy(ItemData.price, eventName + "_" + ItemData.id);

        public virtual void Buy()
        {
            PlayerPrefs.SetInt(OwnedKey, 1);
            Select();
        }

        private void Select()
        {
            _state = State.Selected;
            PlayerPrefs.SetInt(saveId, ItemData.id);
            Show();
            EventTracker.SelectItem(eventName, ItemData.id.ToString());
            _signalBus.Fire(new ShopEvents.OnSelectItem(ItemData.id, saveId));
        }

        private void OnSelectItem(ShopEvents.OnSelectItem signal)
        {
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

        /// <summary>Creates a category's item views from its template.</summary>
        public sealed class Factory(IInstantiator instantiator, SignalBus bus, ShopCategory category, GameContent content)
        {
            public ShopCategory Category => category;

            public static readonly Vector2 CellSize = new(240, 250);

            public BaseItem Create(ItemData item)
            {
                var view = instantiator.Create<BaseItem>(bus, item);
                view.eventName = category.EventName;
                view.saveId = category.SaveId;
                var node = new Node($"Item{item.id}") { Size = CellSize };
                node.AddComponent(new Image { Color = Color.Hex("#ffffff14"), CornerRadius = 20f, Outline = Color.Hex("#e8b84a55"), OutlineWidth = 2f });
                view.image = Templates.Picture(node, null, new Vector2(0, 32), category.PictureSize, "Picture");
                view.image.PreserveAspect = true;
                var button = Templates.Box(node, "Button", new Vector2(0, -95), new Vector2(190, 50));
                view.buttonImage = button.AddComponent(new Image { CornerRadius = 25f, Shadow = 6f });
                var coin = Templates.Picture(button, content.Ui("coin"), new Vector2(70, 0), new Vector2(30, 30), "Coin");
                coin.PreserveAspect = true;
                view.coinIcon = coin.Node;
                view.buttonText = Templates.Label(button, "", new Vector2(0, 2), new Vector2(180, 50), Theme.SmallSize, bold: true);
                node.AddComponent(new Button { PressedScale = 0.97f }).AddListener(view.Click);
                node.AddComponent(view);
                return view;
            }
        }
    }

    /// <summary>Fills a category's list with its items.</summary>
    public sealed class ItemSpawner(ItemListData listData, Node parent, BaseItem.Factory _factory) : Component
    {
        public const int Columns = 4;

        public ItemListData listData = listData;
        public Node parent = parent;

        protected override void Start()
        {
            var key = _factory.Category.SaveId;
            var selected = PlayerPrefs.GetInt(key, 0);
            if (selected < 0 || selected >= listData.itemList.Count)
            {
                Log.Error($"Stored selection {key}={selected} is outside its list of {listData.itemList.Count}; item 0 is selected");
                PlayerPrefs.SetInt(key, 0);
            }
            var items = new List<Node>();
            foreach (var item in listData.itemList)
            {
                var view = _factory.Create(item);
                parent.AddChild(view.Node);
                items.Add(view.Node);
            }
            parent.Parent?.GetComponent<ScrollView>()?.Layout(items, Columns, BaseItem.Factory.CellSize, 22f);
        }
    }
}

namespace Shop
{
    /// <summary>One category of the shop: its key, analytics name, list and how its pictures show.</summary>
    public sealed record ShopCategory(string Title, string SaveId, string EventName, ItemListData List, Vector2 PictureSize, Sprite TabIcon);
}
