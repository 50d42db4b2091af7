namespace Engine.UI;

/// <summary>Lays out one line of text as a right-to-left paragraph, the way the renderer draws it.</summary>
public interface ITextMeasurer
{
    /// <summary>The line's characters in visual order, left to right.</summary>
    IReadOnlyList<TextCell> Cells(string text, float fontSize, bool bold);

    /// <summary>False while it still measures roughly (fonts loading); what it measured then is worth measuring again.</summary>
    bool Ready => true;
}
