namespace Engine.MonoGame.Text;

/// <summary>A shaped glyph. X/Y are the pen position in layout pixels (Y is the baseline); Cluster indexes the source text.</summary>
public readonly record struct PositionedGlyph(ushort GlyphId, float X, float Y, float Advance, int Cluster, bool IsRtl);
