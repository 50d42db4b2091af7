/*
 * Builds nodes with their components already attached, so screens only pass positions, sizes and
 * texts. Most builders start from Box, which adds the new node to its parent at once; Toast, and
 * Modal without a parent, return nodes that the caller must attach. Positions are relative to the
 * parent and, with the default pivot, refer to the node's centre. Modal combines Dimmer and Panel,
 * while the buttons combine an image, an optional picture or label, and the Button component that
 * takes the click.
 */
using System.Numerics;
using Engine;
using Engine.Nodes;

namespace Client.UI;

/// <summary>Builders of the common screen objects: labels, buttons, panels, the toast.</summary>
public static class Templates
{
    public static Node Box(Node parent, string name, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0), Size = size, Pivot = pivot ?? new Vector2(0.5f) };
        parent.AddChild(node);
        return node;
    }

    /// <summary>
    /// A null colour means Theme.Text. Theme.BodySize has to remain a compile-time constant, since
    /// it serves as a default argument.
    /// </summary>
    public static Text Label(Node parent, string text, Vector2 position, Vector2 size, float fontSize = Theme.BodySize,
        bool bold = false, Color? color = null, TextAlign align = TextAlign.Center, string name = "Label")
    {
        var node = Box(parent, name, position, size);
        return node.AddComponent(new Text(text, fontSize) { Bold = bold, Color = color ?? Theme.Text, Align = align });
    }

    public static Image Picture(Node parent, Sprite? sprite, Vector2 position, Vector2 size, string name = "Picture")
    {
        var node = Box(parent, name, position, size);
        return node.AddComponent(new Image(sprite));
    }

    /// <summary>A rounded panel with a gradient, a thin gold outline and a soft shadow; blocks input beneath it.</summary>
    public static Image Panel(Node parent, string name, Vector2 position, Vector2 size, Color? top = null, Color? bottom = null)
    {
        var node = Box(parent, name, position, size);
        return node.AddComponent(new Image
        {
            Color = top ?? Theme.PanelTop,
            GradientBottom = bottom ?? Theme.PanelBottom,
            CornerRadius = Theme.PanelRadius,
            Outline = Theme.PanelOutline,
            OutlineWidth = 2f,
            Shadow = 18f,
            RaycastTarget = true,
        });
    }

    public static readonly Vector2 Screen = new(Runtime.DesignWidth, Runtime.DesignHeight);

    /// <summary>A full-screen dark layer over a screen-sized, centred parent; it blocks input to what lies behind.</summary>
    public static Image Dimmer(Node parent, Color? color = null)
    {
        var node = Box(parent, "Dimmer", Vector2.Zero, Screen);
        return node.AddComponent(new Image { Color = color ?? Theme.Dim, RaycastTarget = true });
    }

    /// <summary>
    /// A modal layer: a screen-sized node centred on the screen (under <paramref name="parent"/>, or detached for
    /// the caller to place), its dimmer and its panel.
    /// </summary>
    public static (Node Root, Node Panel) Modal(Node? parent, string name, Vector2 panelOffset, Vector2 panelSize, Color? veil = null)
    {
        // Half the screen size centres the node only if the parent's origin is the screen's
        // corner. The dimmer and the panel are placed from this centre, so a panelOffset of zero
        // puts the panel in the middle.
        var root = new Node(name) { LocalPosition = new Vector3(Screen / 2f, 0), Size = Screen };
        parent?.AddChild(root);
        // Added before the panel, which has to lie over it.
        Dimmer(root, veil);
        return (root, Panel(root, "BasePanel", panelOffset, panelSize).Node);
    }

    /// <summary>A rounded button with a label (and optionally an icon on its right, as Persian reads).</summary>
    public static Button Button(Node parent, string label, Vector2 position, Vector2 size, Color top, Color bottom,
        Action? onClick = null, Sprite? icon = null, float fontSize = Theme.BodySize, string name = "Button")
    {
        var node = Box(parent, name, position, size);
        node.AddComponent(new Image
        {
            Color = top,
            GradientBottom = bottom,
            CornerRadius = Math.Min(Theme.ButtonRadius, size.Y / 2f),
            Outline = Color.Hex("#ffffff40"),
            OutlineWidth = 2f,
            Shadow = 8f,
        });
        // Leaves 12 pixels free on each side of the label when there is no icon.
        var textWidth = size.X - 24f;
        var textX = 0f;
        if (icon != null)
        {
            // For a 190 by 64 button the icon is 39.68 wide and centred at x 61.16, 14 from the
            // right edge. The text width shrinks from 166 to 118.32 and its centre moves to
            // -23.84, so the text runs from -83 to 35.32: the left margin stays 12 and a gap of 6
            // separates it from the icon.
            var iconSize = size.Y * 0.62f;
            Picture(node, icon, new Vector2(size.X / 2f - iconSize / 2f - 14f, 0), new Vector2(iconSize), "Icon").PreserveAspect = true;
            textWidth -= iconSize + 8f;
            textX = -(iconSize + 8f) / 2f;
        }
        // An empty label creates no text node; null is not accepted.
        if (label.Length > 0) Label(node, label, new Vector2(textX, 2f), new Vector2(textWidth, size.Y), fontSize, bold: true);
        var button = node.AddComponent(new Button());
        if (onClick != null) button.AddListener(onClick);
        return button;
    }

    /// <summary>A round icon-only button.</summary>
    public static Button IconButton(Node parent, Sprite icon, Vector2 position, float size, Action? onClick = null, string name = "IconButton")
    {
        var node = Box(parent, name, position, new Vector2(size));
        // A radius of half the size turns the square node into a circle.
        node.AddComponent(new Image { Color = Color.Hex("#00000059"), CornerRadius = size / 2f, Outline = Color.Hex("#e8b84a99"), OutlineWidth = 2f });
        Picture(node, icon, Vector2.Zero, new Vector2(size * 0.6f), "Icon").PreserveAspect = true;
        var button = node.AddComponent(new Button());
        if (onClick != null) button.AddListener(onClick);
        return button;
    }

    public static Toast Toast(string message)
    {
        // Has no parent yet, so this local position is also its world position, which ToastFactory
        // keeps when it attaches the node. The height of 100 is the one Toast.Start rises to,
        // after first moving the node below the screen's edge.
        var node = new Node("Toast") { LocalPosition = new Vector3(Runtime.DesignWidth / 2f, 100f, 0), Size = new Vector2(560, 72) };
        node.AddComponent(new Image { Color = Color.Hex("#1b1b1bee"), CornerRadius = 36f, Outline = Theme.PanelOutline, OutlineWidth = 2f, Shadow = 12f });
        var text = Label(node, message, new Vector2(0, 2), new Vector2(520, 72), Theme.BodySize, bold: true);
        var toast = node.AddComponent(new global::Toast());
        toast.text = text;
        return toast;
    }
}
