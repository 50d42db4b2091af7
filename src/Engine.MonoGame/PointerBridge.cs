/*
 * Feeds one pointer from two devices, once per call to Poll. Poll empties the queue of mouse
 * button events, then hands the frame to PollTouch if a finger is down or tracked; otherwise it
 * replays the queued clicks, or compares the current button state when there is no queue.
 * Positions go through the viewport to canvas coordinates before they are reported. The mouse and
 * touch paths share the last position, which drops repeated moves and places releases that arrive
 * without a position.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vector2 = System.Numerics.Vector2;

namespace Engine.MonoGame;

/// <summary>Turns the mouse and the first touch into the runtime's pointer presses, moves and releases.</summary>
internal sealed class PointerBridge : IDisposable
{
    private readonly SdlMouseEvents? _events = SdlMouseEvents.TryStart();
    private readonly List<SdlMouseEvents.ButtonEvent> _pending = new(64);
    private bool _mouseDown;
    private Vector2 _last;
    private bool _hasLast;
    /// <summary>
    /// Null until the first reading, so a count that is already non-zero at start is not reported
    /// as a turn.
    /// </summary>
    private int? _wheel;
    private int _touchId;
    private bool _touchDown;

    public void Poll(Input.PointerInput pointer, in CanvasViewport viewport, GameWindow window)
    {
        // Drained before the touch check, so clicks queued during a touch frame are discarded by
        // the next drain and not replayed after the finger lifts.
        _events?.Drain(_pending);
        var touches = TouchPanel.GetState();
        // A tracked finger keeps this path active even with no touches listed, which lets
        // PollTouch send the missing release.
        if (_touchDown || touches.Count > 0)
        {
            PollTouch(pointer, viewport, touches);
            return;
        }
        var mouse = Mouse.GetState(window);
        if (_events != null)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var e = _pending[i];
                var at = viewport.WindowToCanvas(new Vector2(e.X, e.Y));
                // The move comes first so that the press or release happens where the pointer
                // already is.
                MoveTo(pointer, at);
                // Reports changes only: down, down, up gives one press and one release.
                if (e.Down && !_mouseDown) pointer.Down(at);
                else if (!e.Down && _mouseDown) pointer.Up(at);
                _mouseDown = e.Down;
            }
            // The queue holds button events, so the present position is read separately, after the
            // clicks, to finish the frame where the mouse is now.
            MoveTo(pointer, viewport.WindowToCanvas(new Vector2(mouse.X, mouse.Y)));
            Wheel(pointer, mouse);
            return;
        }

        // Without SDL's queue: the button as it is now (a click quicker than a frame is missed).
        var now = viewport.WindowToCanvas(new Vector2(mouse.X, mouse.Y));
        MoveTo(pointer, now);
        var down = mouse.LeftButton == ButtonState.Pressed;
        if (down && !_mouseDown) pointer.Down(now);
        else if (!down && _mouseDown) pointer.Up(now);
        _mouseDown = down;
        Wheel(pointer, mouse);
    }

    // The wheel's count only grows or shrinks, so turns between two frames add up rather than get lost.
    private void Wheel(Input.PointerInput pointer, in MouseState mouse)
    {
        var value = mouse.ScrollWheelValue;
        // A count going from 240 to 480 is a turn of 240, passed on as 2 after the division by
        // 120.
        var turned = _wheel is { } last ? value - last : 0;
        _wheel = value;
        if (turned != 0) pointer.Wheel(turned / 120f);
    }

    private void MoveTo(Input.PointerInput pointer, Vector2 at)
    {
        if (_hasLast && at == _last) return;
        _last = at;
        _hasLast = true;
        pointer.Move(at);
    }

    public void Dispose() => _events?.Dispose();

    private void PollTouch(Input.PointerInput pointer, in CanvasViewport viewport, TouchCollection touches)
    {
        // A mouse press still held when touch takes over is released first, so two presses never
        // overlap.
        if (_mouseDown)
        {
            _mouseDown = false;
            pointer.Up(_last);
        }
        TouchLocation? primary = null;
        foreach (var touch in touches)
        {
            // While a finger is tracked, only its id matches and other fingers are ignored. With
            // none tracked, the first touch pressed or moved is taken, so one already released
            // cannot start a press.
            if (_touchDown ? touch.Id == _touchId : touch.State is TouchLocationState.Pressed or TouchLocationState.Moved)
            {
                primary = touch;
                break;
            }
        }
        if (primary is not { } t)
        {
            if (!_touchDown) return;
            // The finger went away without a release we saw.
            _touchDown = false;
            pointer.Up(_last);
            return;
        }
        var at = viewport.WindowToCanvas(new Vector2(t.Position.X, t.Position.Y));
        if (!_touchDown)
        {
            _touchDown = true;
            _touchId = t.Id;
            _last = at;
            pointer.Down(at);
            return;
        }
        if (t.State is TouchLocationState.Released or TouchLocationState.Invalid)
        {
            _touchDown = false;
            _last = at;
            pointer.Up(at);
            return;
        }
        if (at != _last)
        {
            _last = at;
            pointer.Move(at);
        }
    }
}
