/*
 * Checks that one press can serve both a button and the drag handler on its parent. The distance
 * moved decides between them: a short move clicks the button, while a longer one goes to the list
 * and cancels the click.
 */
using System.Numerics;
using Engine.Nodes;

namespace Engine.Tests;

public class PointerPassThroughTests
{
    private sealed class Scroller : DragHandler
    {
        public List<string> Calls { get; } = new();
        public override void OnBeginDrag(Vector2 pointer) => Calls.Add($"begin {pointer.Y}");
        public override void OnDrag(Vector2 pointer) => Calls.Add($"drag {pointer.Y}");
        public override void OnEndDrag(Vector2 pointer) => Calls.Add($"end {pointer.Y}");
    }

    [Theory]
    [InlineData(2f, true)]    // a wobble below the threshold is still a tap
    [InlineData(30f, false)]  // a real move scrolls the list and the button does not fire
    public void A_press_on_a_button_inside_a_scrolling_list_either_taps_or_scrolls(float moveBy, bool clicked)
    {
        var runtime = new Runtime();
        var root = runtime.AddRoot(new Node("Root") { Pivot = Vector2.Zero, Size = new Vector2(1280, 720) });
        var list = root.AddChild(new Node("List") { LocalPosition = new Vector3(640, 360, 0), Size = new Vector2(600, 400) });
        var scroller = list.AddComponent(new Scroller());
        // With no position given the item sits at the list's centre, (640, 360), so the press
        // lands on the button and the drag has to be found on an ancestor.
        var item = list.AddChild(new Node("Item") { Size = new Vector2(200, 100) });
        var button = item.AddComponent(new Button());
        var clicks = 0;
        button.AddListener(() => clicks++);

        runtime.Pointer.Down(new Vector2(640, 360));
        runtime.Pointer.Move(new Vector2(640, 360 + moveBy));
        runtime.Pointer.Up(new Vector2(640, 360 + moveBy));

        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(clicked ? Array.Empty<string>() : new[] { "begin 360", $"drag {360 + moveBy}", $"end {360 + moveBy}" }, scroller.Calls);
        // Pressing shrinks the button, and its scale must be restored even when the list takes
        // over the press.
        Assert.Equal(Vector2.One, item.LocalScale);
    }
}
