namespace Engine.UI;

/// <summary>
/// Keyboard text entry for one runtime: which text field has the focus, and where typed text and editing keys go.
/// The backend feeds it the window's text-input events (text as the keyboard layout produced it) and key presses.
/// </summary>
public sealed class TextInput
{
    private TextField? _focused;

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Measures text as the renderer draws it; the backend sets its own.</summary>
    public ITextMeasurer Measurer { get; set; } = new SimpleTextMeasurer();

    /// <summary>The field that receives typing, or null.</summary>
    public TextField? Focused => _focused is { IsDestroyed: false } f && f.Node.ActiveInHierarchy ? f : null;

    /// <summary>True while a text field takes the keyboard (game keys should then stay quiet).</summary>
    public bool HasFocus => Focused != null;

    public event Action<TextField?>? FocusChanged;

    public void Focus(TextField? field)
    {
        if (_focused == field) return;
        var old = _focused;
        _focused = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
        FocusChanged?.Invoke(field);
    }

    /// <summary>Text typed on the keyboard (one character or an input method's whole composition).</summary>
    public void Type(string text) => Guard(() => Focused?.Insert(text));

    /// <summary>An editing key; true when the focused field used it.</summary>
    public bool Press(Key key, KeyModifiers modifiers)
    {
        var handled = false;
        Guard(() => handled = Focused?.HandleKey(key, modifiers) ?? false);
        return handled;
    }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error("Text input failed", e); Log.Error(e.ToString()); }
    }
}
