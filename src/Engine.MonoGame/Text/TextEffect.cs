namespace Engine.MonoGame.Text;

/// <summary>Extra ink drawn under the glyphs so text stays readable over images.</summary>
public enum TextEffect
{
    None,
    Shadow,
    Outline,
}
