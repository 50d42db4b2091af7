/*
 * Builds text fields with one shared look and links them for keyboard use; a form calls Input for
 * each field, then Chain once with the fields in Tab order.
 */
using System.Numerics;
using Client.UI;
using Engine.Nodes;
using Engine.UI;

namespace OnlineGame.Login;

/// <summary>The input boxes of the account forms.</summary>
public static class FormTemplates
{
    public static TextField Input(Node parent, string name, string placeholder, Vector2 position, float width = 460f,
        int maxLength = 64, bool masked = false, bool digits = false, TextAlign align = TextAlign.Right)
    {
        var field = TextField.Create(parent, name, position, new Vector2(width, 58), Theme.BodySize - 2f);
        field.Node.AddComponent(new Image
        {
            Color = Engine.Color.Hex("#0b1226"),
            CornerRadius = 14f,
            Outline = Theme.PanelOutline,
            OutlineWidth = 2f,
        });
        field.TextColor = Theme.Text;
        field.PlaceholderColor = Theme.TextDim.WithAlpha(0.6f);
        field.Placeholder = placeholder;
        field.MaxLength = maxLength;
        field.Masked = masked;
        field.AsciiDigits = digits;
        field.Align = align;
        return field;
    }

    /// <summary>Chains Tab from each field to the next and Enter in any of them to <paramref name="send"/>.</summary>
    public static void Chain(Action send, params TextField[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            // The remainder leads the last field back to the first: with two fields, 0 goes to 1
            // and 1 goes to (1 + 1) % 2 = 0. A lone field points to itself.
            fields[i].Next = fields[(i + 1) % fields.Length];
            // Handlers add up, so chaining the same field twice would call send twice for one
            // Enter.
            fields[i].Submitted += send;
        }
    }
}
