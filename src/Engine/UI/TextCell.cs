namespace Engine.UI;

/// <summary>One character as the player sees it (a grapheme: a letter with its marks, an emoji), placed on its line.</summary>
/// <param name="Start">Its first UTF-16 index in the text.</param>
/// <param name="Length">Its UTF-16 length.</param>
/// <param name="Rtl">Whether it sits in a right-to-left run.</param>
/// <param name="Left">Its left edge, from the line's left end, in canvas pixels.</param>
/// <param name="Right">Its right edge.</param>
public readonly record struct TextCell(int Start, int Length, bool Rtl, float Left, float Right);
