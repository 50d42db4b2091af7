namespace Engine.MonoGame.Text;

/// <summary>Shaped text in layout coordinates: (0,0) is the top-left of the line boxes.</summary>
public sealed record TextLayout(string Text, TextStyle Style, float Width, float Height, float LineHeight, IReadOnlyList<LayoutLine> Lines);
