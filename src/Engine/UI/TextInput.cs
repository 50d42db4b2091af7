namespace Engine.UI;

/// <summary>The keys a text field handles; the backend maps its own key codes onto these.</summary>
public enum Key
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Tab,
    Enter,
    A,
    C,
    V,
    X,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
}

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard of this process only (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;
    public string? GetText() => _text;
    public void SetText(string text) => _text = text;
}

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
