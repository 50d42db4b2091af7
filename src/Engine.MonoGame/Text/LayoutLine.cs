namespace Engine.MonoGame.Text;

/// <summary>A laid-out line. Glyph positions already include the alignment offset X.</summary>
public sealed record LayoutLine(int Start, int Length, float X, float Baseline, float Width, IReadOnlyList<PositionedGlyph> Glyphs);
