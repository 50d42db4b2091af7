using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame;

/// <summary>A picture's texture (its own or an atlas page) and its texels there; no texture draws the placeholder.</summary>
internal sealed class PictureHandle(GraphicsDevice device, Texture2D? texture, XnaRectangle source)
{
    public GraphicsDevice Device { get; } = device;
    public Texture2D? Texture { get; } = texture;
    public XnaRectangle Source { get; } = source;
}
