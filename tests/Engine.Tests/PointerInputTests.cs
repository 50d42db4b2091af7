/*
 * Drives the runtime's pointer with Down, Move and Up and checks which node receives the result.
 * Targets sit on a canvas whose local coordinates match pointer coordinates. Buttons add their
 * names to a shared click list, and a drag handler records its own events. Between them the tests
 * fix how the topmost target is chosen, what the press remembers, and what is checked again at
 * release.
 */
using System.Numerics;
using Engine.Input;
using Engine.Nodes;

namespace Engine.Tests;

public class PointerInputTests
{
    private readonly Runtime _rt = new();
    private readonly Node _canvas;
    private readonly List<string> _clicks = new();

    /// <summary>
    /// A zero pivot puts the canvas corner at the origin, so a child's local position is also the
    /// pointer position of its centre.
    /// </summary>
    public PointerInputTests() =>
        _canvas = _rt.AddRoot(new Node("canvas") { Pivot = Vector2.Zero, Size = new(Runtime.DesignWidth, Runtime.DesignHeight) });

    private PointerInput Pointer => _rt.Pointer;

    /// <summary>A 100 x 100 button centred on (x, y).</summary>
    private Button AddButton(string name, float x, float y, Node? parent = null)
    {
        var node = (parent ?? _canvas).AddChild(new Node(name) { Size = new(100, 100), LocalPosition = new(x, y, 0) });
        var button = node.AddComponent(new Button());
        // The name goes in at click time, so the list shows the order of clicks as well as who got
        // them.
        button.AddListener(() => _clicks.Add(name));
        return button;
    }

    /// <summary>
    /// No Move is sent in between, so Up has to work from its own position rather than the last one
    /// moved to.
    /// </summary>
    private void Tap(float x, float y, float upX, float upY)
    {
        Pointer.Down(new Vector2(x, y));
        Pointer.Up(new Vector2(upX, upY));
    }

    /// <summary>
    /// "ok" covers 150 to 250 on both axes and "other" covers x 550 to 650. The second row presses
    /// and releases near opposite corners of the same button, which still clicks; the last releases
    /// on a different button, and neither may click.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, 200f, 200f, true)]
    [InlineData(160f, 170f, 240f, 230f, true)]
    [InlineData(200f, 200f, 400f, 200f, false)]
    [InlineData(400f, 200f, 200f, 200f, false)]
    [InlineData(200f, 200f, 600f, 200f, false)]
    public void A_click_is_a_press_and_release_over_the_same_button(float downX, float downY, float upX, float upY, bool clicks)
    {
        AddButton("ok", 200, 200);
        AddButton("other", 600, 200);

        Tap(downX, downY, upX, upY);

        Assert.Equal(clicks ? ["ok"] : [], _clicks);
    }

    [Fact]
    public void A_pressed_button_shrinks_and_gets_its_scale_back_on_release()
    {
        var button = AddButton("ok", 200, 200);
        // A starting scale other than 1 shows that the press multiplies the current scale and that
        // the release restores the saved one instead of resetting to 1.
        button.Node.LocalScale = new Vector2(1.5f);

        Pointer.Down(new Vector2(200, 200));
        Assert.Equal(new Vector2(1.5f * button.PressedScale), button.Node.LocalScale);
        // Released far outside the button: the scale must come back even though there is no click.
        Pointer.Up(new Vector2(900, 900));

        Assert.Equal(new Vector2(1.5f), button.Node.LocalScale);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_blocks_what_is_beneath_without_clicking()
    {
        AddButton("under", 200, 200);
        var over = AddButton("over", 230, 200);
        over.Interactable = false;

        // Both buttons cover x = 240 and the disabled one is on top, so it swallows the tap. At
        // 160 only "under" is hit.
        Tap(240, 200, 240, 200);
        Tap(160, 200, 160, 200);
        // Calling Click directly must respect Interactable too.
        over.Click();

        Assert.Equal(["under"], _clicks);
        Assert.Equal(Vector2.One, over.Node.LocalScale);
    }

    [Fact]
    public void The_topmost_target_wins_later_siblings_children_and_later_roots()
    {
        var first = AddButton("first", 200, 200);
        AddButton("second", 220, 200);
        // "first" spans x 150 to 250 and "second" 170 to 270, so 210 lies on both and the later
        // sibling wins.
        Tap(210, 200, 210, 200);

        first.Node.SetAsLastSibling();
        Tap(210, 200, 210, 200);

        // The position is local to "second", so the centre is at x = 220 + 40 = 260 and the button
        // spans 210 to 310.
        AddButton("child of second", 40, 0, _canvas.Find("second"));
        Tap(260, 200, 260, 200); // only "second" is there, and its child on top of it
        Tap(240, 200, 240, 200); // "first" covers the child here

        // A root added later lies above everything on the canvas, whatever the sibling order
        // there.
        var popup = _rt.AddRoot(new Node("popup"));
        AddButton("popup", 210, 200, popup);
        Tap(210, 200, 210, 200);

        Assert.Equal(["second", "first", "child of second", "first", "popup"], _clicks);
    }

    [Fact]
    public void A_raycast_target_graphic_blocks_the_buttons_beneath_it()
    {
        AddButton("under", 200, 200);
        var panel = _canvas.AddChild(new Node("panel") { Size = new(300, 300), LocalPosition = new(200, 200, 0) });
        var image = panel.AddComponent(new Image());

        // The image does not block until RaycastTarget is set, so this tap reaches the button.
        Tap(200, 200, 200, 200);
        image.RaycastTarget = true;
        Tap(200, 200, 200, 200);
        // The panel blocks the hit but has nothing to click, so the result is null and not the
        // button beneath.
        Assert.Null(Pointer.HitTest(new Vector2(200, 200)));

        // A fully transparent panel stops blocking even with RaycastTarget set, and so does an
        // inactive one.
        panel.Alpha = 0f;
        Tap(200, 200, 200, 200);
        panel.Alpha = 1f;
        panel.SetActive(false);
        Tap(200, 200, 200, 200);

        Assert.Equal(["under", "under", "under"], _clicks);
    }

    [Fact]
    public void A_destroyed_or_hidden_button_is_not_clicked_by_a_release_on_it()
    {
        var doomed = AddButton("doomed", 200, 200);
        var hidden = AddButton("hidden", 600, 200);

        // The target is chosen at the press, so the release has to check that it still exists and
        // is active before clicking.
        Pointer.Down(new Vector2(200, 200));
        doomed.Node.Destroy();
        Pointer.Up(new Vector2(200, 200));
        Pointer.Down(new Vector2(600, 200));
        hidden.Node.SetActive(false);
        Pointer.Up(new Vector2(600, 200));

        Assert.Empty(_clicks);
    }

    private sealed class Dragger : DragHandler
    {
        public List<string> Events { get; } = new();
        public override void OnBeginDrag(Vector2 pointer) => Events.Add($"begin {pointer.X},{pointer.Y}");
        public override void OnDrag(Vector2 pointer) => Events.Add($"drag {pointer.X},{pointer.Y}");
        public override void OnEndDrag(Vector2 pointer) => Events.Add($"end {pointer.X},{pointer.Y}");
    }

    private Dragger AddDragger()
    {
        var node = _canvas.AddChild(new Node("card") { Size = new(80, 120), LocalPosition = new(500, 300, 0) });
        return node.AddComponent(new Dragger());
    }

    [Fact]
    public void A_drag_begins_at_the_press_once_past_the_threshold_then_moves_and_ends_at_the_release()
    {
        var dragger = AddDragger();

        Pointer.Down(new Vector2(500, 300));
        Pointer.Move(new Vector2(502, 301));
        Assert.Empty(dragger.Events);
        // The press point is reported as the beginning, not the point where the threshold was
        // crossed, and this same Move also delivers the first drag. The earlier move was only
        // about 2.2 units and is not reported later.
        Pointer.Move(new Vector2(510, 300));
        Pointer.Move(new Vector2(700, 650));
        Pointer.Up(new Vector2(720, 660));
        // The drag is over, so this move must produce nothing.
        Pointer.Move(new Vector2(800, 700));

        Assert.Equal(["begin 500,300", "drag 510,300", "drag 700,650", "end 720,660"], dragger.Events);
    }

    /// <summary>
    /// 3.9 lies just under the drag threshold. OnEndDrag must stay silent as well, since nothing
    /// began.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3.9f)]
    public void A_tap_or_a_tiny_wobble_is_not_a_drag(float wobble)
    {
        var dragger = AddDragger();

        Pointer.Down(new Vector2(500, 300));
        Pointer.Move(new Vector2(500 + wobble, 300));
        Pointer.Up(new Vector2(500 + wobble, 300));

        Assert.Empty(dragger.Events);
    }

    [Fact]
    public void Moving_without_a_press_or_starting_outside_the_handler_drags_nothing()
    {
        var dragger = AddDragger();

        // The card covers x 460 to 540, so these moves cross it with no button down. The later
        // press lands outside, and dragging onto the card must not make it the target.
        Pointer.Move(new Vector2(500, 300));
        Pointer.Move(new Vector2(600, 300));
        Pointer.Down(new Vector2(100, 100));
        Pointer.Move(new Vector2(500, 300));
        Pointer.Up(new Vector2(500, 300));

        Assert.Empty(dragger.Events);
    }
}
