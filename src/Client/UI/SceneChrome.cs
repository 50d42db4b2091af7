/*
 * Builds the coin chip from Templates pieces: a box with a coin picture on the right and a label
 * on the left that a CoinText component is given to fill.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Scenes;

namespace Client.UI;

/// <summary>Pieces shared by the menu screens.</summary>
public static class SceneChrome
{
    /// <summary>The coin balance chip in the top-left corner.</summary>
    public static CoinText CoinChip(Node root, IInstantiator inst, GameContent content, Vector2? at = null)
    {
        var chip = Templates.Box(root, "Coins", at ?? new Vector2(130, 668), new Vector2(210, 62));
        // The radius is half the height of 62, which makes the ends full half circles.
        chip.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 31f, Outline = Theme.PanelOutline, OutlineWidth = 2f });
        Templates.Picture(chip, content.Ui("coin"), new Vector2(72, 0), new Vector2(46, 46)).PreserveAspect = true;
        var text = Templates.Label(chip, "", new Vector2(-22, 2), new Vector2(140, 56), Theme.HeadingSize - 2f, bold: true, color: Theme.Gold);
        var coinText = text.Node.AddComponent(inst.Create<CoinText>());
        // The label starts out empty and has to be handed over here.
        coinText._text = text;
        return coinText;
    }
}
