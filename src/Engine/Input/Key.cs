namespace Engine.Input;

/// <summary>The keys the game reacts to; the backend maps its own key codes onto these.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    Enter,
    Space,
    Escape,
    Tab,
    F11,
}
