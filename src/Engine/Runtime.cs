using System.Numerics;
using Engine.Input;
using Engine.Nodes;
using Engine.Tweening;

namespace Engine;

/// <summary>
/// One game's clock, tweens, delayed calls, node roots and pointer input. The backend calls <see cref="Tick"/> once
/// per frame; tests call it by hand, which makes the clock a manual one.
/// </summary>
public sealed class Runtime
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;
    private const int MaxEventsPerTick = 100_000;

    private readonly List<Node> _roots = new();
    private readonly List<Action> _endOfFrame = new();

    public Runtime()
    {
        Scheduler = new Scheduler(() => Now);
        Tweens = new TweenManager(() => Now);
        Pointer = new PointerInput(this);
    }

    public KeyboardInput Keyboard { get; } = new();

    /// <summary>Seconds of game time since start.</summary>
    public double Now { get; private set; }
    public long FrameCount { get; private set; }
    public float LastDelta { get; private set; }

    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public PointerInput Pointer { get; }
    /// <summary>Keyboard text entry: the focused text field, the clipboard and the text measurer.</summary>
    public UI.TextInput TextInput { get; } = new();

    /// <summary>Screen size in canvas pixels.</summary>
    public float ScreenWidth => DesignWidth;
    public float ScreenHeight => DesignHeight;
    public Vector2 ScreenSize => new(DesignWidth, DesignHeight);
    public Vector3 ScreenCenter => new(DesignWidth / 2f, DesignHeight / 2f, 0);

    /// <summary>Raised when the player asks to go back (Escape).</summary>
    public event Action? BackRequested;

    /// <summary>Raised when the game asks the window to close.</summary>
    public event Action? QuitRequested;

    /// <summary>Roots in drawing order (later roots on top).</summary>
    public IReadOnlyList<Node> Roots => _roots;

    public Node AddRoot(Node root, bool onTop = true)
    {
        if (onTop) _roots.Add(root); else _roots.Insert(0, root);
        root.AttachAsRoot(this);
        return root;
    }

    public void RemoveRoot(Node root)
    {
        if (!_roots.Remove(root)) return;
        root.Destroy();
        root.DetachRoot();
    }

    /// <summary>Runs an action after the current frame's updates (scene changes use it).</summary>
    public void AtEndOfFrame(Action action) => _endOfFrame.Add(action);

    public void RequestBack() => BackRequested?.Invoke();
    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>
    /// Advances the clock by <paramref name="dt"/> seconds. Delayed calls and tween steps that fall inside the
    /// frame run in time order, each seeing the clock at its own moment, so chains of delays do not drift.
    /// </summary>
    public void Tick(float dt) => Step(Now + Math.Max(0f, dt), dt);

    private void Step(double target, float dt)
    {
        FrameCount++;
        LastDelta = dt;
        for (var events = 0; events < MaxEventsPerTick; events++)
        {
            var next = Math.Min(Scheduler.NextDue, Tweens.NextEvent(Now));
            if (next > target) break;
            if (next > Now) Now = next;
            Scheduler.RunDue(Now);
            Tweens.Update(Now);
            if (events == MaxEventsPerTick - 1) Log.Error("Too many timed events in one frame; the rest wait for the next frame");
        }
        Now = target;
        Scheduler.RunDue(Now);
        Tweens.Update(Now);

        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            root.Update(dt);
            if (i < _roots.Count && _roots[i] == root) continue;
            // A root removed or added during the update: go on from this root's place so none misses the frame.
            var at = _roots.IndexOf(root);
            i = at >= 0 ? at : i - 1;
        }

        if (_endOfFrame.Count > 0)
        {
            var actions = _endOfFrame.ToArray();
            _endOfFrame.Clear();
            foreach (var a in actions)
            {
                try { a(); }
                catch (Exception e) { Log.Error("End-of-frame step failed", e); Log.Error(e.ToString()); }
            }
        }
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> in frames of <paramref name="step"/> seconds.</summary>
    public void Advance(double seconds, float step = 1f / 60f)
    {
        var end = Now + seconds;
        while (Now < end - 1e-9)
        {
            // The last frame ends on the end time itself: a float step could fall a hair short of it.
            var target = Math.Min(Now + step, end);
            if (end - target < 1e-9) target = end;
            Step(target, (float)(target - Now));
        }
    }
}
