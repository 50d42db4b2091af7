using System.Numerics;
using Engine.Nodes;

namespace Engine.Tests;

/// <summary>A clipping list: what lies outside its rectangle takes no pointer, and the wheel goes to the nearest scroller.</summary>
public class ClipAndWheelTests
{
    private readonly Runtime _rt = new();
    private readonly Node _list;
    private readonly List<string> _events = new();

    public ClipAndWheelTests()
    {
        var canvas = _rt.AddRoot(new Node("canvas") { Pivot = Vector2.Zero, Size = new(Runtime.DesignWidth, Runtime.DesignHeight) });
        // A 400 x 200 list centred on (640, 360); its content hangs below its bottom edge too.
        _list = canvas.AddChild(new Node("list") { Size = new(400, 200), LocalPosition = new(640, 360, 0), ClipToRect = true });
        _list.AddComponent(new Scroller(_events));
        foreach (var (name, y) in new[] { ("inside", 0f), ("below", -150f) })
        {
            var item = _list.AddChild(new Node(name) { Size = new(100, 80), LocalPosition = new(0, y, 0) });
            item.AddComponent(new Button()).AddListener(() => _events.Add("click " + name));
        }
        var outside = canvas.AddChild(new Node("beside") { Size = new(100, 100), LocalPosition = new(100, 100, 0) });
        outside.AddComponent(new Button()).AddListener(() => _events.Add("click beside"));
    }

    [Theory]
    [InlineData(640f, 360f, "click inside")]
    [InlineData(640f, 210f, null)] // the item below the list's edge is cut off
    [InlineData(100f, 100f, "click beside")]
    public void Only_the_visible_part_of_a_clipping_list_takes_the_pointer(float x, float y, string? expected)
    {
        _rt.Pointer.Down(new Vector2(x, y));
        _rt.Pointer.Up(new Vector2(x, y));

        Assert.Equal(expected == null ? [] : [expected], _events);
    }

    [Theory]
    [InlineData(640f, 360f, 1f, "scroll 1")] // over an item: the list around it scrolls
    [InlineData(800f, 400f, -2f, "scroll -2")] // over the list's own background
    [InlineData(640f, 210f, 1f, null)] // over the cut-off part: nothing there
    [InlineData(100f, 100f, 1f, null)] // over a button outside any list
    public void The_wheel_goes_to_the_scroll_handler_under_the_pointer(float x, float y, float notches, string? expected)
    {
        _rt.Pointer.Move(new Vector2(x, y));
        _rt.Pointer.Wheel(notches);

        Assert.Equal(expected == null ? [] : [expected], _events);
    }

    [Fact]
    public void A_modal_blocker_over_the_list_keeps_the_wheel_from_it()
    {
        var blocker = _rt.AddRoot(new Node("modal") { Pivot = Vector2.Zero, Size = new(Runtime.DesignWidth, Runtime.DesignHeight) });
        blocker.AddComponent(new Image { RaycastTarget = true });

        _rt.Pointer.Move(new Vector2(640, 360));
        _rt.Pointer.Wheel(1f);

        Assert.Empty(_events);
    }

    private sealed class Scroller(List<string> events) : DragHandler, IScrollHandler
    {
        public override void OnBeginDrag(Vector2 pointer) { }
        public override void OnDrag(Vector2 pointer) { }
        public override void OnEndDrag(Vector2 pointer) { }
        public void OnScroll(Vector2 pointer, float notches) => events.Add($"scroll {notches}");
    }
}
