/*
 * Tests the two raw input sources with handlers that write to a list, so order as well as content
 * is checked. Pointer events go through a Runtime to a drag handler on a card; keys go straight
 * into a KeyboardInput with no runtime. In both, the joined or listed log is the whole assertion,
 * so an extra event fails a test as surely as a missing one.
 */
using System.Numerics;
using Engine.Input;
using Engine.Nodes;

namespace Engine.Tests;

public class KeyAndClickInputTests
{
    private sealed class RecordingDrag(List<string> log) : DragHandler
    {
        public override void OnBeginDrag(Vector2 pointer) => log.Add("begin");
        public override void OnDrag(Vector2 pointer) => log.Add("drag");
        public override void OnEndDrag(Vector2 pointer) => log.Add("end");
        public override void OnClick(Vector2 pointer) => log.Add($"click {pointer.X}");
    }

    [Theory]
    [InlineData(0f, "click 202")]
    [InlineData(30f, "begin,drag,end")]
    public void A_drag_handler_gets_a_click_for_a_press_without_a_drag_and_a_drag_otherwise(float move, string expected)
    {
        var rt = new Runtime();
        var canvas = rt.AddRoot(new Node("canvas") { Pivot = Vector2.Zero, Size = new(Runtime.DesignWidth, Runtime.DesignHeight) });
        var log = new List<string>();
        canvas.AddChild(new Node("card") { Size = new(100, 140), LocalPosition = new(200, 200, 0) }).AddComponent(new RecordingDrag(log));

        rt.Pointer.Down(new Vector2(200, 200));
        // With no move the pointer still ends 2 units from the press, which must count as a click
        // at the release point, 202. Adding 30 takes it to 232, past the drag threshold, and no
        // click may follow the drag.
        rt.Pointer.Move(new Vector2(202 + move, 200));
        rt.Pointer.Up(new Vector2(202 + move, 200));

        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void Presses_shorter_than_a_frame_arrive_in_order_and_a_failing_handler_does_not_stop_the_others()
    {
        var keys = new KeyboardInput();
        var log = new List<string>();
        // Subscribed first on purpose: a plain multicast call would stop at this exception and the
        // logging handler below would never run.
        keys.KeyDown += _ => throw new InvalidOperationException("boom");
        keys.KeyDown += k => log.Add($"down {k} held={keys.IsHeld(k)}");
        keys.KeyUp += k => log.Add($"up {k} held={keys.IsHeld(k)}");

        keys.Press(Key.Left);
        keys.Release(Key.Left);
        // The key is no longer held, so this second release must add no further "up" line.
        keys.Release(Key.Left);
        keys.Press(Key.Enter);

        Assert.Equal(["down Left held=True", "up Left held=False", "down Enter held=True"], log);
        Assert.True(keys.IsHeld(Key.Enter));
    }
}
