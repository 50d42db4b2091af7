using Engine.Input;
using Keyboard = Microsoft.Xna.Framework.Input.Keyboard;
using KeyboardState = Microsoft.Xna.Framework.Input.KeyboardState;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.MonoGame;

/// <summary>
/// Feeds the runtime's keyboard from SDL's key events (every press, however short, in order), or, without SDL,
/// from the keys held at each frame.
/// </summary>
internal sealed class KeyboardBridge : IDisposable
{
    private static readonly (XnaKeys Xna, int Scancode, Key Key)[] Map =
    [
        (XnaKeys.Left, 80, Key.Left), (XnaKeys.Right, 79, Key.Right), (XnaKeys.Up, 82, Key.Up), (XnaKeys.Down, 81, Key.Down),
        (XnaKeys.Enter, 40, Key.Enter), (XnaKeys.Enter, 88, Key.Enter), (XnaKeys.Space, 44, Key.Space),
        (XnaKeys.Escape, 41, Key.Escape), (XnaKeys.Tab, 43, Key.Tab), (XnaKeys.F11, 68, Key.F11),
    ];

    private readonly SdlKeyEvents? _events = SdlKeyEvents.TryStart();
    private readonly List<SdlKeyEvents.KeyEvent> _pending = new(64);
    private KeyboardState _last;

    /// <summary>Whether every press reaches the runtime (SDL's queue is watched).</summary>
    public bool SeesEveryPress => _events != null;

    /// <summary>Hands the presses and releases since the last call to <paramref name="keyboard"/>.</summary>
    /// <param name="onFirstPress">Called for a press that is not a held key's repeat, before the runtime hears it.</param>
    public void Poll(KeyboardInput keyboard, Action<Key> onFirstPress)
    {
        if (_events != null)
        {
            _events.Drain(_pending);
            foreach (var e in _pending)
            {
                if (!ForScancode(e.Scancode, out var key)) continue;
                if (!e.Down) { keyboard.Release(key); continue; }
                if (!e.Repeat && !keyboard.IsHeld(key)) onFirstPress(key);
                keyboard.Press(key);
            }
            return;
        }

        var now = Keyboard.GetState();
        foreach (var (xna, _, key) in Map)
        {
            var down = now.IsKeyDown(xna);
            if (down == _last.IsKeyDown(xna) || down == keyboard.IsHeld(key)) continue;
            if (!down) { keyboard.Release(key); continue; }
            onFirstPress(key);
            keyboard.Press(key);
        }
        _last = now;
    }

    public static bool ForScancode(int scancode, out Key key)
    {
        foreach (var entry in Map)
        {
            if (entry.Scancode != scancode) continue;
            key = entry.Key;
            return true;
        }
        key = default;
        return false;
    }

    public void Dispose() => _events?.Dispose();
}
