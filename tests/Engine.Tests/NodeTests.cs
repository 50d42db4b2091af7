/*
 * Exercises the node tree of a Runtime: world transforms and hit rectangles, sibling order and
 * reparenting, and the lifecycle of components. Each test hangs its nodes under a shared root. The
 * lifecycle tests attach Probe components that write "name:Event" to one journal, so calls on
 * different nodes can be compared as a single sequence. Awake and Enable come from changes to the
 * tree, while Start and Update come only from Tick.
 */
using System.Numerics;
using Engine.Nodes;

namespace Engine.Tests;

public class NodeTests
{
    private readonly Runtime _rt = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the journal, runtime and
    /// root start fresh each time.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly Node _root;

    public NodeTests() => _root = _rt.AddRoot(new Node("root"));

    // ---- transforms ----

    public static TheoryData<Vector3, float, Vector2, Vector3, float, Vector2> ParentChains() => new()
    {
        { Vector3.Zero, 0f, Vector2.One, Vector3.Zero, 0f, Vector2.One },
        { new(100, 50, 0), 90f, Vector2.One, Vector3.Zero, 0f, Vector2.One },
        { new(-30, 20, 0), 37f, new(2f, 0.5f), new(5, -8, 0), -120f, new(1.5f, 1.5f) },
        { new(640, 360, 0), 180f, new(-1f, 1f), new(10, 10, 0), 45f, new(0.25f, 3f) },
        { new(1, 2, 0), 350f, new(3f, 3f), new(-40, 0, 0), 20f, new(1f, 0.2f) },
    };

    /// <summary>
    /// Setting a world position has to undo every parent's offset, turn and scale. The rows mix
    /// uneven and mirrored scales with turns, where applying the inverse steps in the wrong order
    /// gives a different point.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParentChains))]
    public void World_position_set_through_turned_and_scaled_parents_reads_back(
        Vector3 outerPos, float outerTurn, Vector2 outerScale, Vector3 innerPos, float innerTurn, Vector2 innerScale)
    {
        var outer = _root.AddChild(new Node("outer") { LocalPosition = outerPos, LocalRotation = new(0, 0, outerTurn), LocalScale = outerScale });
        var inner = outer.AddChild(new Node("inner") { LocalPosition = innerPos, LocalRotation = new(0, 0, innerTurn), LocalScale = innerScale });
        var leaf = inner.AddChild(new Node("leaf"));

        foreach (var target in new Vector3[] { new(0, 0, 0), new(123, -45, 0), new(1280, 720, 0) })
        {
            // The same leaf is moved repeatedly, so a matrix kept from the previous target would
            // show up here.
            leaf.WorldPosition = target;
            Approx.Equal(target, leaf.WorldPosition, 1e-2f);
            // The leaf's own origin sent through its matrix must land on the target as well. This
            // catches a getter and setter that agree with each other but not with the matrix.
            var viaMatrix = Vector2.Transform(Vector2.Zero, leaf.WorldMatrix);
            Approx.Equal(new Vector2(target.X, target.Y), viaMatrix, 1e-2f);
        }
    }

    [Fact]
    public void A_child_sits_where_its_parents_turn_and_scale_put_it()
    {
        var parent = _root.AddChild(new Node("p") { LocalPosition = new(100, 0, 0), LocalRotation = new(0, 0, 90), LocalScale = new(2, 2) });
        var child = parent.AddChild(new Node("c") { LocalPosition = new(10, 0, 0) });

        // The child's offset (10, 0) is doubled to (20, 0), turned by 90 degrees to (0, 20), then
        // moved by the parent's (100, 0), giving (100, 20).
        Approx.Equal(new Vector3(100, 20, 0), child.WorldPosition);

        var moved = _root.AddChild(new Node("other") { LocalPosition = new(-50, -50, 0), LocalRotation = new(0, 0, 30) });
        // Adding a node that already has a parent moves it: it leaves the old child list, and its
        // local values are recomputed so that the world position holds under the new turn and
        // offset.
        moved.AddChild(child, worldPositionStays: true);
        Approx.Equal(new Vector3(100, 20, 0), child.WorldPosition);
        Assert.Same(moved, child.Parent);
        Assert.DoesNotContain(child, parent.Children);
    }

    /// <summary>
    /// Turns are added and wrapped into 0 up to but not including 360: 350 + 20 = 370 gives 10, and
    /// 100 + 1000 = 1100 gives 20. The -0.0001 row must come out as 0, not as a value just short of
    /// 360.
    /// </summary>
    [Theory]
    [InlineData(350f, 20f, 10f)]
    [InlineData(-30f, 0f, 330f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(180f, 180f, 0f)]
    [InlineData(-0.0001f, 0f, 0f)]
    [InlineData(0f, -360.5f, 359.5f)]
    [InlineData(100f, 1000f, 20f)]
    public void World_rotation_is_the_summed_turn_in_0_to_360(float parentZ, float childZ, float expected)
    {
        var parent = _root.AddChild(new Node("p") { LocalRotation = new(0, 0, parentZ) });
        var child = parent.AddChild(new Node("c") { LocalRotation = new(10, 20, childZ) });

        var world = child.WorldRotation;
        Assert.Equal(expected, world.Z, 3);
        Assert.InRange(world.Z, 0f, 359.9999f);
        Assert.Equal((10f, 20f), (world.X, world.Y));

        // The setter takes a world turn, so the parent's part must be taken off before it is
        // stored; otherwise only the rows whose parent turn is a multiple of 360 would read back
        // 45.
        child.WorldRotation = new Vector3(0, 0, 45);
        Assert.Equal(45f, child.WorldRotation.Z, 3);
    }

    [Theory]
    // pivot, turn, point, inside
    [InlineData(0.5f, 0.5f, 0f, 100f, 100f, true)]
    [InlineData(0.5f, 0.5f, 0f, 149f, 119f, true)]
    [InlineData(0.5f, 0.5f, 0f, 151f, 100f, false)]
    [InlineData(0f, 0f, 0f, 149f, 139f, true)]
    [InlineData(0f, 0f, 0f, 99f, 101f, false)]
    [InlineData(1f, 1f, 0f, 60f, 90f, true)]
    [InlineData(1f, 1f, 0f, 101f, 90f, false)]
    [InlineData(0.5f, 0.5f, 90f, 115f, 145f, true)]
    [InlineData(0.5f, 0.5f, 90f, 145f, 115f, false)]
    [InlineData(0f, 0f, 90f, 90f, 140f, true)]
    [InlineData(0f, 0f, 90f, 110f, 140f, false)]
    public void Contains_follows_the_pivot_and_the_turn(float pivotX, float pivotY, float turn, float x, float y, bool inside)
    {
        // A 100 x 40 rectangle whose pivot sits at (100, 100).
        var node = _root.AddChild(new Node("r")
        {
            Size = new(100, 40), Pivot = new(pivotX, pivotY), LocalPosition = new(100, 100, 0), LocalRotation = new(0, 0, turn),
        });

        // With a centred pivot and a 90 degree turn the rectangle covers x 80 to 120 and y 50 to
        // 150, so (115, 145) is inside and (145, 115) is not. With the pivot at (0, 0) the same
        // turn swings it to x 60 to 100 and y 100 to 200.
        Assert.Equal(inside, node.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void Contains_counts_scale_and_size_offset()
    {
        // The pivot is left at its default, the centre. The half width is 100 * 2 / 2 = 100 and
        // the half height is (40 + 20) / 2 = 30, and the points below lie one unit either side of
        // those edges.
        var node = _root.AddChild(new Node("r") { Size = new(100, 40), LocalScale = new(2, 1), SizeOffset = new(0, 20) });

        Assert.True(node.Contains(new Vector2(99, 29)));
        Assert.False(node.Contains(new Vector2(101, 0)));
        Assert.False(node.Contains(new Vector2(0, 31)));
    }

    // ---- hierarchy ----

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var a = _root.AddChild("a");
        var b = _root.AddChild("b");
        var c = _root.AddChild("c");

        c.SetAsFirstSibling();
        Assert.Equal([c, a, b], _root.Children);
        c.SetAsLastSibling();
        Assert.Equal([a, b, c], _root.Children);
        // The index is the place the node ends up in: a is taken out of [a, b, c] and put back at
        // 1, giving [b, a, c].
        a.SetSiblingIndex(1);
        Assert.Equal([b, a, c], _root.Children);
        // A negative index counts as 0 rather than throwing, and b is first already, so the order
        // stays.
        b.SetSiblingIndex(-5);
        Assert.Equal([b, a, c], _root.Children);
        Assert.Equal((0, 1, 2), (b.SiblingIndex, a.SiblingIndex, c.SiblingIndex));
    }

    [Fact]
    public void A_node_cannot_become_a_child_of_itself_or_of_its_own_subtree()
    {
        var parent = _root.AddChild("parent");
        var child = parent.AddChild("child");
        var grandchild = child.AddChild("grandchild");

        // Each of these would close a loop in the tree. The refusal has to come before anything is
        // detached, which is why the parent and the grandchild are looked up again afterwards.
        Assert.Throws<InvalidOperationException>(() => parent.AddChild(parent));
        Assert.Throws<InvalidOperationException>(() => child.AddChild(parent));
        Assert.Throws<InvalidOperationException>(() => grandchild.AddChild(parent));
        Assert.Same(_root, parent.Parent);
        Assert.Same(grandchild, parent.Find("grandchild"));
    }

    // ---- activation ----

    [Fact]
    public void A_component_wakes_enables_starts_once_then_updates()
    {
        var node = _root.AddChild("n");
        node.AddComponent(new Probe("p", _journal));
        // Awake and Enable run inside AddComponent when the node is active; Start waits for the
        // first Tick and comes just before the first Update.
        Assert.Equal(["p:Awake", "p:Enable"], _journal);

        _rt.Tick(0.1f);
        _rt.Tick(0.1f);

        Assert.Equal(["p:Awake", "p:Enable", "p:Start", "p:Update", "p:Update"], _journal);
    }

    [Fact]
    public void An_inactive_component_does_not_start_until_its_node_is_active()
    {
        var parent = _root.AddChild("parent");
        // Switched off before the component is added, so the component wakes without being enabled
        // and the first Tick passes it by.
        parent.SetActive(false);
        var node = parent.AddChild("n");
        node.AddComponent(new Probe("p", _journal));

        _rt.Tick(0.1f);
        Assert.Equal(["p:Awake"], _journal);
        Assert.False(node.ActiveInHierarchy);

        parent.SetActive(true);
        _rt.Tick(0.1f);
        parent.SetActive(false);
        _rt.Tick(0.1f);
        parent.SetActive(true);
        _rt.Tick(0.1f);

        // Start belongs to the first active frame only: the second activation gives Enable and
        // Update but no second Start.
        Assert.Equal(["p:Awake", "p:Enable", "p:Start", "p:Update", "p:Disable", "p:Enable", "p:Update"], _journal);
    }

    [Fact]
    public void Activation_reaches_only_the_children_that_are_active_themselves()
    {
        var parent = _root.AddChild("parent");
        var on = parent.AddChild("on");
        var off = parent.AddChild("off");
        on.AddComponent(new Probe("on", _journal));
        off.AddComponent(new Probe("off", _journal));
        off.SetActive(false);
        // Drops the entries made while setting up, so that only the switches below are compared.
        _journal.Clear();

        // The child "off" is switched off itself, so toggling the parent changes nothing for it
        // and it gets neither Disable nor Enable.
        parent.SetActive(false);
        parent.SetActive(true);
        off.SetActive(true);
        // Already active, so this repeat must not enable the component a second time.
        off.SetActive(true);

        Assert.Equal(["on:Disable", "on:Enable", "off:Enable"], _journal);
    }

    [Fact]
    public void A_detached_tree_enables_when_it_is_attached()
    {
        var detached = new Node("detached");
        // A tree with no runtime still wakes its components, but it cannot be active, so Enable
        // waits until the tree is attached.
        detached.AddChild("leaf").AddComponent(new Probe("leaf", _journal));
        Assert.Equal(["leaf:Awake"], _journal);

        _root.AddChild(detached);

        Assert.Equal(["leaf:Awake", "leaf:Enable"], _journal);
        Assert.Same(_rt, detached.Find("leaf")!.Runtime);
    }

    [Fact]
    public void Destroy_disables_then_destroys_the_subtree_once_and_detaches_it()
    {
        var parent = _root.AddChild("parent");
        var child = parent.AddChild("child");
        var hidden = parent.AddChild("hidden");
        parent.AddComponent(new Probe("parent", _journal));
        child.AddComponent(new Probe("child", _journal));
        hidden.AddComponent(new Probe("hidden", _journal));
        hidden.SetActive(false);
        var destroyedEvents = new List<Node>();
        parent.Destroyed += destroyedEvents.Add;
        child.Destroyed += destroyedEvents.Add;
        _journal.Clear();

        parent.Destroy();
        // The repeat must be harmless, and the Tick after it must not reach the destroyed
        // components.
        parent.Destroy();
        _rt.Tick(0.1f);

        // The children go before their parent, the later child first. The hidden one was disabled
        // during setup, so it gets Destroy without another Disable.
        Assert.Equal(["hidden:Destroy", "child:Disable", "child:Destroy", "parent:Disable", "parent:Destroy"], _journal);
        Assert.Equal([child, parent], destroyedEvents);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(parent.Parent);
        Assert.DoesNotContain(parent, _root.Children);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_node_destroyed_during_update_does_not_make_its_next_sibling_miss_the_frame()
    {
        var first = _root.AddChild("first");
        var second = _root.AddChild("second");
        var third = _root.AddChild("third");
        // The node destroys itself in the middle of the update pass. Walking the live child list
        // by index would then skip "second", which has moved into the freed place.
        first.AddComponent(new Probe("first", _journal)).OnUpdate = first.Destroy;
        second.AddComponent(new Probe("second", _journal));
        third.AddComponent(new Probe("third", _journal));
        _journal.Clear();

        _rt.Tick(0.1f);

        // Destruction is immediate, not put off to the end of the frame: Disable and Destroy come
        // before the next sibling starts.
        Assert.Equal(["first:Start", "first:Update", "first:Disable", "first:Destroy", "second:Start", "second:Update", "third:Start", "third:Update"],
            _journal);
    }

    [Fact]
    public void A_root_removed_during_update_does_not_make_the_next_root_miss_the_frame()
    {
        var popup = _rt.AddRoot(new Node("popup"));
        var overlay = _rt.AddRoot(new Node("overlay"));
        // Goes beneath the existing roots and carries no probe, so it adds a root to the pass
        // without adding journal entries.
        _rt.AddRoot(new Node("backdrop"), onTop: false);
        // The same hazard as with siblings, one level up: the list of roots shrinks while Tick is
        // walking it.
        popup.AddComponent(new Probe("popup", _journal)).OnUpdate = () => _rt.RemoveRoot(popup);
        overlay.AddComponent(new Probe("overlay", _journal));
        _journal.Clear();

        _rt.Tick(0.1f);

        Assert.Equal(["popup:Start", "popup:Update", "popup:Disable", "popup:Destroy", "overlay:Start", "overlay:Update"], _journal);
    }

    [Fact]
    public void Removing_a_root_destroys_it_and_detaches_it_from_the_runtime()
    {
        var popup = _rt.AddRoot(new Node("popup"));
        popup.AddComponent(new Probe("popup", _journal));

        _rt.RemoveRoot(popup);

        Assert.Equal(["popup:Awake", "popup:Enable", "popup:Disable", "popup:Destroy"], _journal);
        Assert.DoesNotContain(popup, _rt.Roots);
        Assert.Null(popup.Runtime);
        // Runtime simply turns null after removal, while RequireRuntime throws, so callers that
        // cannot do without a runtime fail at once.
        Assert.Throws<InvalidOperationException>(() => popup.RequireRuntime());
    }
}
