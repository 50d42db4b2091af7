using System.Globalization;

namespace Engine.MonoGame.Text;

/// <summary>A directional run of a line; Start is an index into the text passed in.</summary>
public readonly record struct BidiRun(int Start, int Length, bool IsRtl)
{
    public int End => Start + Length;
}
