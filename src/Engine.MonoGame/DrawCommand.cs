using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.MonoGame;

/// <summary>One entry of a frame's list: a quad for the SpriteBatch, or (without a texture) a new scissor rectangle.</summary>
internal readonly record struct DrawCommand(Texture2D? Texture, XnaRectangle Source, XnaVector2 Position, float Rotation,
    XnaVector2 Scale, XnaColor Tint, SpriteEffects Effects)
{
    public static DrawCommand Scissor(XnaRectangle rectangle) => new(null, rectangle, default, 0f, default, default, SpriteEffects.None);

    // Textures compare by identity: a texture made again is another picture on screen.
    public bool Equals(DrawCommand other) =>
        ReferenceEquals(Texture, other.Texture) && Source == other.Source && Position == other.Position
        && Rotation == other.Rotation && Scale == other.Scale && Tint == other.Tint && Effects == other.Effects;

    public override int GetHashCode() => HashCode.Combine(Texture, Source, Position, Rotation, Scale, Tint);
}
