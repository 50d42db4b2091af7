namespace Engine.UI;

/// <summary>Grapheme boundaries: where a caret may stand.</summary>
public static class Graphemes
{
    /// <summary>The UTF-16 index where each grapheme starts, in order.</summary>
    public static IReadOnlyList<int> Starts(string text) =>
        text.Length == 0 ? Array.Empty<int>() : System.Globalization.StringInfo.ParseCombiningCharacters(text);
}
