/*
 * Draws one line of a league ranking. Factory.Create builds the row's nodes with empty labels and
 * stores the values in the item's fields; Start later copies those values into the labels and
 * images and settles the medal. A value changed after Start is therefore not drawn. Table uses the
 * factory both for the ranking's rows and for the player's own row.
 */
using System.Globalization;
using System.Numerics;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.UI;

namespace OnlineGame.League;

/// <summary>One row of a league table: position, avatar, name, cups, and a medal for the first three.</summary>
public sealed class Item : Component
{
    public static readonly Vector2 RowSize = new(800, 64);

    /// <summary>
    /// Counted from zero; Start adds one for display, so 0 reads "1".
    /// </summary>
    public int _number;
    public string _name = "";
    public Sprite? _sprite;
    /// <summary>
    /// A short, so callers must bring larger counts into range before the cast, as Table does.
    /// </summary>
    public short _cup;

    public Text numberText = null!;
    /// <summary>The name as drawn, fitted to its box by <see cref="nameFit"/>.</summary>
    public Text nameText = null!;
    public FitToWidth nameFit = null!;
    public Text cup = null!;
    public Image image = null!;
    public Image cupIcon = null!;
    public Color first = Color.Hex("#f5c542");
    public Color second = Color.Hex("#c9d1d9");
    public Color third = Color.Hex("#cd7f32");

    protected override void Start()
    {
        numberText.Value = (_number + 1).ToString(CultureInfo.InvariantCulture);
        nameFit.Value = _name;
        image.Sprite = _sprite;
        cup.Value = _cup.ToString(CultureInfo.InvariantCulture);
        // Uses the zero-based position, not the number shown.
        SetCupIcon(_number);
    }

    /// <summary>The medal of positions 0, 1 and 2; no medal for the others.</summary>
    public void SetCupIcon(int position)
    {
        switch (position)
        {
            case 0: cupIcon.Color = first; break;
            case 1: cupIcon.Color = second; break;
            case 2: cupIcon.Color = third; break;
            // The icon's node is removed for good, so a row that began at position 3 (shown as
            // "4") cannot be given a medal by a later call.
            default: cupIcon.Node.Destroy(); break;
        }
    }

    /// <summary>Creates rows from the row template.</summary>
    public sealed class Factory(GameContent content)
    {
        /// <summary>
        /// The position is zero-based, and own only changes the look: a blue fill and a gold
        /// outline for the player's row.
        /// </summary>
        public Item Create(int position, string name, Sprite? image, short cups, Node parent, bool own = false)
        {
            var row = new Node("Row" + position.ToString(CultureInfo.InvariantCulture)) { Size = RowSize };
            parent.AddChild(row);
            row.AddComponent(new Image
            {
                Color = own ? Color.Hex("#2c3d6b") : Color.Hex("#ffffff14"),
                CornerRadius = 16f,
                Outline = own ? Theme.Gold : null,
                OutlineWidth = 2f,
            });
            // The parts run from the number at x 360 down to the cups at -300, to be read from
            // right to left. The name box is 360 wide around x 30, so it ends at -150, while the
            // cups' box starts at -240; moving or widening either must keep that gap.
            var item = new Item
            {
                _number = position,
                _name = name,
                _sprite = image,
                _cup = cups,
                numberText = Templates.Label(row, "", new Vector2(360, 2), new Vector2(70, 56), Theme.BodySize, bold: true, name: "Number"),
                cupIcon = Templates.Picture(row, content.Ui("trophy"), new Vector2(305, 0), new Vector2(40, 40), "Medal"),
                image = Templates.Picture(row, null, new Vector2(245, 0), new Vector2(52, 52), "Avatar"),
                nameText = Templates.Label(row, "", new Vector2(30, 2), new Vector2(360, 56), Theme.BodySize, align: TextAlign.Right, name: "Name"),
                cup = Templates.Label(row, "", new Vector2(-300, 2), new Vector2(120, 56), Theme.BodySize, bold: true, color: Theme.Gold, name: "Cups"),
            };
            // A long name shrinks, then loses its end to an ellipsis, clear of the cups.
            item.nameFit = item.nameText.Node.AddComponent(new FitToWidth(item.nameText));
            item.cupIcon.PreserveAspect = true;
            item.image.PreserveAspect = true;
            Templates.Picture(row, content.Ui("trophy"), new Vector2(-370, 0), new Vector2(32, 32), "CupsIcon").PreserveAspect = true;
            row.AddComponent(item);
            return item;
        }
    }
}
