/*
 * Pins down how CompositeDisposable orders, forgets and resumes the disposal of its handles.
 * Handles made by Recording append their name to a shared log, so the log shows which ran, in what
 * order and how often. Throwing handles interrupt a pass, and a further Dispose shows what was
 * left.
 */
using Halvrick.Utils;

namespace Game.Tests.Foundation;

public class CompositeDisposableTests
{
    private static Disposable Recording(List<string> log, string name) => new(() => log.Add(name));

    [Fact]
    public void Disposes_in_insertion_order_empties_and_stays_usable()
    {
        var log = new List<string>();
        var composite = new CompositeDisposable();
        Recording(log, "a").AddTo(composite);
        new IDisposable[] { Recording(log, "b"), Recording(log, "c") }.AddTo(composite);
        var removed = Recording(log, "removed");
        composite.Add(removed);
        composite.Remove(removed);

        // The second call finds the collection empty, so no name is logged twice, and the handle
        // added afterwards is still accepted and disposed.
        composite.Dispose();
        composite.Dispose();
        Recording(log, "d").AddTo(composite);
        composite.Dispose();

        Assert.Equal(["a", "b", "c", "d"], log);
        Assert.Equal(0, composite.Count);
        // Remove only takes the handle out; disposing it stays with whoever holds it.
        Assert.False(removed.IsDisposed);
    }

    [Fact]
    public void A_throwing_handle_stops_the_pass_and_the_next_dispose_finishes_the_rest_once()
    {
        var log = new List<string>();
        var composite = new CompositeDisposable();
        composite.AddRange(
            Recording(log, "a"),
            new Disposable(() =>
            {
                log.Add("thrower");
                throw new InvalidOperationException("boom");
            }),
            Recording(log, "c"));

        Assert.Throws<InvalidOperationException>(composite.Dispose);
        Assert.Equal(["a", "thrower"], log);
        // Only "c" is left: the thrower is dropped although it failed, so the next pass does not
        // run it again.
        Assert.Equal(1, composite.Count);

        composite.Dispose();

        Assert.Equal(["a", "thrower", "c"], log);
        Assert.Equal(0, composite.Count);
    }

    [Fact]
    public void A_handle_added_while_disposing_waits_for_the_next_pass_behind_the_unfinished_ones()
    {
        var log = new List<string>();
        var composite = new CompositeDisposable();
        composite.Add(new Disposable(() =>
        {
            log.Add("adder");
            composite.Add(Recording(log, "added"));
            throw new InvalidOperationException("boom");
        }));
        composite.Add(Recording(log, "after"));

        Assert.Throws<InvalidOperationException>(composite.Dispose);
        composite.Dispose();

        // "after" was still pending when "added" joined the collection, so it goes first.
        Assert.Equal(["adder", "after", "added"], log);
    }

    [Fact]
    public void A_handle_disposed_by_hand_is_not_disposed_again_by_its_collector()
    {
        var count = 0;
        var handle = new Disposable(() => count++);
        var composite = new CompositeDisposable();
        handle.AddTo(composite);

        // The composite still holds the handle here, so its own Dispose reaches a handle that has
        // already run.
        handle.Dispose();
        composite.Dispose();
        // A handle without an action must be disposable without throwing.
        new Disposable(null).Dispose();

        Assert.Equal(1, count);
    }
}
