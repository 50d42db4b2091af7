/*
 * Parses the colours from hex strings once, when the type is initialised, and holds the sizes as
 * compile-time constants, which UI builders such as the update panel's factory pass to Templates.
 */
using Engine;

namespace Client.UI;

/// <summary>The game's palette and type sizes, so every screen looks like one game.</summary>
public static class Theme
{
    public static readonly Color PanelTop = Color.Hex("#1f2a4a");
    public static readonly Color PanelBottom = Color.Hex("#121a33");
    /// <summary>
    /// Gold's six digits plus an opacity pair: cc is 204 of 255, or 80%. A change to Gold must be
    /// repeated here by hand.
    /// </summary>
    public static readonly Color PanelOutline = Color.Hex("#e8b84acc");
    public static readonly Color Gold = Color.Hex("#e8b84a");
    public static readonly Color GoldDark = Color.Hex("#b8862a");
    /// <summary>
    /// Buttons take a colour with its Dark partner, so change both together.
    /// </summary>
    public static readonly Color Green = Color.Hex("#2e9e5b");
    public static readonly Color GreenDark = Color.Hex("#1d6e3e");
    public static readonly Color Red = Color.Hex("#c0392b");
    public static readonly Color RedDark = Color.Hex("#8e2a20");
    public static readonly Color Blue = Color.Hex("#2d6cdf");
    public static readonly Color BlueDark = Color.Hex("#1d4aa0");
    public static readonly Color Text = Color.Hex("#fbf8f0");
    public static readonly Color TextDim = Color.Hex("#c9c3b3");
    /// <summary>
    /// Black at a0, 160 of 255, about 63% opaque.
    /// </summary>
    public static readonly Color Dim = Color.Hex("#000000a0");
    public static readonly Color Chip = Color.Hex("#00000066");

    public const float TitleSize = 40f;
    public const float HeadingSize = 32f;
    public const float BodySize = 26f;
    public const float SmallSize = 22f;
    public const float PanelRadius = 28f;
    public const float ButtonRadius = 22f;
}
