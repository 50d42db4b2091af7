using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame;

/// <summary>
/// Where one picture went in an atlas: the page, the cell it owns there (its picture plus the repeated-edge border),
/// and the picture's own rectangle inside that cell, in level-0 texels.
/// </summary>
public readonly record struct AtlasSlot(int Page, XnaRectangle Cell, XnaRectangle Entry);
