/*
 * Checks the signal bus on its own, without a scene: who is called, in what order, and what
 * happens when handlers change the bus while it is firing. Handlers append to _calls, and each
 * test compares that list with the expected order. Firing is synchronous, so the list is complete
 * as soon as Fire returns.
 */
using Engine.Scenes;

namespace Engine.Tests;

public class SignalBusTests
{
    private sealed record Dealt(int Card);
    private sealed record Scored(int Points);
    private sealed record Undeclared;

    /// <summary>
    /// Undeclared is left out of the declarations on purpose, so one test can meet the bus before
    /// and after it is declared.
    /// </summary>
    private readonly SignalBus _bus = new([new SignalDeclaration(typeof(Dealt)), new SignalDeclaration(typeof(Scored))]);
    private readonly List<string> _calls = new();

    [Fact]
    public void Subscribers_are_called_in_subscription_order_with_the_signal()
    {
        _bus.Subscribe<Dealt>(d => _calls.Add($"a{d.Card}"));
        _bus.Subscribe<Dealt>(d => _calls.Add($"b{d.Card}"));
        _bus.Subscribe<Scored>(s => _calls.Add($"score{s.Points}"));
        _bus.Subscribe<Dealt>(d => _calls.Add($"c{d.Card}"));

        _bus.Fire(new Dealt(7));

        Assert.Equal(["a7", "b7", "c7"], _calls);
    }

    [Fact]
    public void A_signal_fired_from_a_handler_runs_its_whole_chain_before_the_outer_one_goes_on()
    {
        _bus.Subscribe<Dealt>(d =>
        {
            _calls.Add("dealt 1");
            // Fires the same type from within its own handler; the condition stops the recursion
            // at card 2. The inner signal reaches both Dealt handlers before the outer one reaches
            // its second.
            if (d.Card < 2) _bus.Fire(new Dealt(d.Card + 1));
            _bus.Fire(new Scored(d.Card));
        });
        _bus.Subscribe<Scored>(s => _calls.Add($"scored {s.Points} a"));
        _bus.Subscribe<Scored>(s => _calls.Add($"scored {s.Points} b"));
        _bus.Subscribe<Dealt>(d => _calls.Add($"dealt 2 ({d.Card})"));

        _bus.Fire(new Dealt(1));

        Assert.Equal([
            "dealt 1",
            "dealt 1", "scored 2 a", "scored 2 b", "dealt 2 (2)",
            "scored 1 a", "scored 1 b", "dealt 2 (1)",
        ], _calls);
    }

    [Fact]
    public void An_undeclared_signal_throws_until_it_is_declared()
    {
        // Firing and subscribing both need the declaration, so each is tried separately.
        Assert.Throws<InvalidOperationException>(() => _bus.Fire(new Undeclared()));
        Assert.Throws<InvalidOperationException>(() => _bus.Subscribe<Undeclared>(_ => { }));

        _bus.DeclareSignal<Undeclared>();
        _bus.Subscribe<Undeclared>(_ => _calls.Add("now declared"));
        _bus.Fire(new Undeclared());

        Assert.Equal(["now declared"], _calls);
    }

    [Fact]
    public void Disposing_a_subscription_removes_only_that_subscriber()
    {
        var first = _bus.Subscribe<Dealt>(_ => _calls.Add("first"));
        _bus.Subscribe<Dealt>(_ => _calls.Add("second"));

        first.Dispose();
        // A repeated Dispose must do nothing; the count of 1 below shows that it did not take the
        // second subscriber with it.
        first.Dispose();
        _bus.Fire(new Dealt(1));

        Assert.Equal(["second"], _calls);
        Assert.Equal(1, _bus.SubscriberCount<Dealt>());
    }

    [Fact]
    public void Changes_made_during_a_firing_remove_at_once_and_add_from_the_next_firing()
    {
        IDisposable? later = null;
        // Each firing subscribes one more handler, which is first called in the firing after it.
        // The second firing therefore records "added" once, although another has just been added.
        _bus.Subscribe<Dealt>(_ =>
        {
            _calls.Add("first");
            later?.Dispose();
            // Cleared so that the second firing does not dispose the same subscription again.
            later = null;
            _bus.Subscribe<Dealt>(_ => _calls.Add("added"));
        });
        later = _bus.Subscribe<Dealt>(_ => _calls.Add("removed by first"));

        _bus.Fire(new Dealt(1));
        Assert.Equal(["first"], _calls);

        _calls.Clear();
        _bus.Fire(new Dealt(2));
        Assert.Equal(["first", "added"], _calls);
    }

    [Fact]
    public void A_disposed_bus_no_longer_fires()
    {
        _bus.Subscribe<Dealt>(_ => _calls.Add("called"));

        _bus.Dispose();
        // Firing on a disposed bus must return quietly; an exception here would fail the test
        // before the check.
        _bus.Fire(new Dealt(1));

        Assert.Empty(_calls);
    }
}
