/*
 * Checks the event bus, which runs callbacks bound to an integer id, and the registration of
 * controllers. A typical test binds callbacks under target objects, fires Trigger, and compares
 * the order in which names landed in _calls. Several tests change the bindings from inside a
 * callback, while Trigger is still walking the list: a removal moves the walk back, and a new
 * binding waits for the next trigger. xUnit creates the class anew for each test, so _bus and
 * _calls start empty, while controller registration is looked up through a static method.
 */
using System.Collections;

namespace Launcher.Tests.Foundation;

[Collection(LauncherCollection.Name)]
public class EventDispatcherTests
{
    private readonly EventDispatcherAOT _bus = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// Returns a new delegate on each call, so a test that needs the same callback twice has to
    /// keep it in a variable.
    /// </summary>
    private Action Record(string name) => () => _calls.Add(name);

    [Fact]
    public void The_same_callback_for_the_same_target_binds_once_per_form()
    {
        // A binding is told apart by id, callback and target. Of five binds two are repeats, so
        // three remain and run in bind order.
        var target = new object();
        Action plain = Record("plain");
        Action<object?> withArg = a => _calls.Add("arg:" + a);
        _bus.BindOrlux(7, plain, target);
        _bus.BindOrlux(7, plain, target);
        _bus.BindOrlux(7, withArg, target);
        _bus.BindOrlux(7, withArg, target);
        // Another target counts as another binding.
        _bus.BindOrlux(7, plain, new object());

        _bus.Trigger(7, "x");

        Assert.Equal(["plain", "arg:x", "plain"], _calls);
    }

    [Fact]
    public void A_listener_removing_its_own_target_does_not_make_the_next_one_be_skipped()
    {
        // A's removal moves B into A's place. Unless the walk steps back by one, it would go on to
        // C and miss B.
        var a = new object();
        _bus.BindOrlux(1, () => { _calls.Add("A"); _bus.RemoveListener(a); }, a);
        _bus.BindOrlux(1, Record("B"), new object());
        _bus.BindOrlux(1, Record("C"), new object());

        _bus.Trigger(1, null);
        _bus.Trigger(1, null);

        Assert.Equal(["A", "B", "C", "B", "C"], _calls);
    }

    [Fact]
    public void Removing_a_later_listener_steps_the_walk_back()
    {
        var c = new object();
        _bus.BindOrlux(1, Record("A"), new object());
        _bus.BindOrlux(1, () => { _calls.Add("B"); _bus.RemoveListener(c); }, new object());
        _bus.BindOrlux(1, Record("C"), c);

        // B's second run finds c already unbound and removes nothing, so the walk ends there.
        _bus.Trigger(1, null);

        // B removed one later listener, so the walk stepped back by one and reached B again.
        Assert.Equal(["A", "B", "B"], _calls);
    }

    [Fact]
    public void The_first_listener_removing_several_later_ones_does_not_break_the_trigger()
    {
        var b = new object();
        var c = new object();
        // Two removals from position 0 would put the walk at -2, and without a lower bound the
        // next step would read position -1.
        _bus.BindOrlux(1, () => { _calls.Add("A"); _bus.RemoveListener(b); _bus.RemoveListener(c); }, new object());
        _bus.BindOrlux(1, Record("B"), b);
        _bus.BindOrlux(1, Record("C"), c);

        _bus.Trigger(1, null);

        // Stepping back by two from the first listener stops at the front of the list: A runs again,
        // as any listener does that removes later ones, and the removed ones do not run.
        Assert.Equal(["A", "A"], _calls);
    }

    [Fact]
    public void A_listener_bound_during_a_trigger_runs_from_the_next_trigger_on()
    {
        var owner = new object();
        _bus.BindOrlux(1, () => { _calls.Add("A"); _bus.BindOrlux(1, Record("late"), owner); }, new object());

        _bus.Trigger(1, null);
        Assert.Equal(["A"], _calls);

        // A binds once more during this trigger; that binding waits as well, so late appears just
        // once.
        _bus.Trigger(1, null);
        Assert.Equal(["A", "A", "late"], _calls);
    }

    [Fact]
    public void Released_listeners_are_reused_and_the_new_bind_order_holds()
    {
        var first = new object();
        _bus.BindOrlux(1, Record("old"), first);
        object released = _bus.BoundListeners(1)[0];
        _bus.RemoveListener(first);
        Assert.Equal(1, _bus.PooledListenerCount);
        // The second removal finds nothing bound. Were the listener pooled twice, two later binds
        // could share one object.
        _bus.RemoveListener(first);
        Assert.Equal(1, _bus.PooledListenerCount);

        _bus.BindOrlux(1, Record("X"), new object());
        _bus.BindOrlux(1, Record("Y"), new object());

        // X took the pooled listener and Y needed a new one, which leaves the pool empty.
        Assert.Same(released, _bus.BoundListeners(1)[0]);
        Assert.Equal(0, _bus.PooledListenerCount);
        _bus.Trigger(1, null);
        Assert.Equal(["X", "Y"], _calls);
    }

    [Fact]
    public void RemoveListener_unbinds_a_target_from_every_id()
    {
        var target = new object();
        _bus.BindOrlux(1, Record("1"), target);
        _bus.BindOrlux(2, Record("2"), target);
        _bus.BindOrlux(2, Record("other"), new object());

        _bus.RemoveListener(target);
        _bus.Trigger(1, null);
        _bus.Trigger(2, null);

        Assert.Equal(["other"], _calls);
    }

    [Fact]
    public void Missing_targets_fail_but_the_id_list_is_already_there()
    {
        // The id's list is created before the target is checked, so a failed bind still leaves the
        // list behind.
        Assert.Throws<ArgumentNullException>(() => _bus.BindOrlux(42, Record("x"), null!));
        Assert.True(_bus.HasIdList(42));
        Assert.Throws<ArgumentNullException>(() => _bus.RemoveListener(null!));
        // Unknown ids and targets are no error.
        _bus.Trigger(999, null);
        _bus.RemoveListener(new object());
    }

    [Fact]
    public void A_failing_callback_ends_the_walk()
    {
        _bus.BindOrlux(1, () => throw new InvalidOperationException("boom"), new object());
        _bus.BindOrlux(1, Record("after"), new object());

        // The exception passes through Trigger to its caller, and the listener after the failing
        // one does not run.
        Assert.Throws<InvalidOperationException>(() => _bus.Trigger(1, null));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Trigger_allocates_nothing_with_a_thousand_listeners()
    {
        int count = 0;
        Action<object?> callback = _ => count++;
        var targets = Enumerable.Range(0, 1000).Select(_ => new object()).ToArray();
        foreach (object target in targets)
            _bus.BindOrlux(5, callback, target);
        // A first run outside the measurement gets one-time costs such as compilation out of the
        // way.
        _bus.Trigger(5, null);

        // The counter covers this thread alone, and both readings are taken before Assert can
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _bus.Trigger(5, targets);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // Two triggers times 1000 targets: one callback under different targets makes separate
        // bindings.
        Assert.Equal(2000, count);
    }

    [Fact]
    public void The_shared_bus_is_one_instance()
    {
        Assert.Same(EventDispatcherAOT.Ins, EventDispatcherAOT.Ins);
    }

    private sealed class ControllerA : BaseController_TAMRO
    {
        public override IEnumerator Initialize() { yield break; }
    }

    private sealed class ControllerB : BaseController_TAMRO
    {
        public override IEnumerator Initialize() { yield break; }
    }

    [Fact]
    public void Only_the_first_controller_of_each_class_is_registered()
    {
        // Constructing a controller is enough to register it.
        var first = new ControllerA();
        var second = new ControllerA();
        var other = new ControllerB();

        Assert.True(BaseController_TAMRO.IsRegistered(first));
        Assert.False(BaseController_TAMRO.IsRegistered(second));
        Assert.True(BaseController_TAMRO.IsRegistered(other));
        // Disposing the instance that was turned away must not remove the one registered for its
        // class.
        second.Dispose();
        Assert.True(BaseController_TAMRO.IsRegistered(first));
    }
}
