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
