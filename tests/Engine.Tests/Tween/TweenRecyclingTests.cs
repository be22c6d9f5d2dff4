/*
 * Proves that pooled tweens, paths and sequences come back without state from their last use. Most
 * tests let a recyclable tween die, step the world so that the runner can take it back, then
 * create another of the same kind and check with Assert.Same that it is the old object before
 * judging its behaviour. Time moves only through Frames, and _value is the shared property that
 * many of the tweens drive.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tween;

namespace Engine.Tests.Tween;

/// <summary>
/// Recyclable tweens go back to the runner's pool once dead and are handed out again; what matters is that
/// nothing of a tween's last life reaches its next one, through a handle or a callback.
/// </summary>
public sealed class TweenRecyclingTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Tweens read their start from here as well as write to it, so a new tween continues from
    /// where the last one left the value.
    /// </summary>
    private float _value;

    public TweenRecyclingTests() => Runner = TweenRunner.Of(_world);

    private TweenRunner Runner { get; }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_its_object_became()
    {
        var first = Recyclable(1f, 0.2f);
        var stale = first.Handle;
        // Half a second outlasts the 0.2 s tween, so it completes, dies and can be pooled before
        // the next To call.
        _world.Frames(5, 0.1f);
        Assert.False(stale.IsActive);

        var other = 0f;
        var second = Runner.To(() => other, v => other = v, 1f, 0.5f).SetEase(Ease.Linear).SetRecyclable();
        Assert.Same(first, second);
        Assert.False(stale.IsValid);
        Assert.Null(stale.Tween);

        // Each call must do nothing: a Complete that got through would set other to 1 at once, and
        // a Pause or Kill would stop the second tween from playing.
        stale.Kill();
        stale.Pause();
        stale.Complete();
        Assert.True(second.Handle.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Equal(0f, other);

        _world.Frames(8, 0.1f);
        Assert.Equal(1f, other);
        Assert.NotEqual(stale, second.Handle);
    }

    [Fact]
    public void A_killed_tweens_callbacks_and_setter_never_run_again_in_its_next_life()
    {
        var calls = new List<string>();
        var killed = Recyclable(5f, 1f)
            .OnStart(() => calls.Add("start"))
            .OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        _world.Frames(3, 0.1f);
        var handle = killed.Handle;
        handle.Kill();
        var left = _value;
        // Counted after the kill, so the last entry seen is "kill" and any later growth of the
        // list means that an old callback ran again.
        var seen = calls.Count;
        // The dead tween has to be back in the pool before the next To, or Assert.Same below
        // fails.
        _world.Frames(2, 0.1f);

        var other = 0f;
        var reused = Runner.To(() => other, v => other = v, 2f, 0.3f);
        Assert.Same(killed, reused);
        _world.Frames(6, 0.1f);
        // The handle belongs to the first life; even a completing kill through it must add no call
        // and change no value.
        handle.Kill(complete: true);

        Assert.Equal("kill", calls[seen - 1]);
        Assert.Equal(seen, calls.Count);
        Assert.Equal(left, _value);
        Assert.Equal(2f, other);
        Assert.Null(reused.Target);
        Assert.Null(reused.Link);
    }

    [Fact]
    public void A_recycled_tween_replays_and_follows_its_new_link_like_a_new_one()
    {
        var old = new GameObject("old");
        Recyclable(1f, 0.2f).SetLink(old, LinkBehaviour.KillOnDisable).SetDelay(0.5f).SetLoops(3, LoopType.Yoyo);
        // The old life needs 0.5 s of delay plus three loops of 0.2 s, 1.1 s in all, so 1.2 s ends
        // it.
        _world.Frames(12, 0.1f);

        // Settings of the last life are gone: no delay, one loop, the default link behaviour.
        var shell = new GameObject("shell");
        var kept = Runner.To(() => _value, v => _value = v, 4f, 0.2f).SetEase(Ease.Linear).SetAutoKill(false).SetLink(shell, LinkBehaviour.KillOnDisable);
        Assert.Equal((0f, 1, LoopType.Restart), (kept.Delay, kept.Loops, kept.LoopType));
        _world.Frames(4, 0.1f);
        Assert.Equal(4f, _value);
        Assert.True(kept.IsActive);

        // The argument is the new end value; the tween runs again from where _value stands now, 4,
        // down to -2.
        kept.Replay(-2f);
        _world.Frames(4, 0.1f);
        Assert.Equal(-2f, _value);

        // Switching off the object linked in the last life must not kill the tween; switching off
        // shell, its present link, must.
        old.SetActive(false);
        kept.Replay(8f);
        _world.Frames(1, 0.1f);
        Assert.True(kept.IsActive);
        shell.SetActive(false);
        _world.Frames(1, 0.1f);
        Assert.False(kept.IsActive);
    }

    [Fact]
    public void A_recycled_path_lays_its_new_curve_in_the_old_buffers_and_reaches_the_new_points()
    {
        var mover = new GameObject("mover");
        var options = new PathOptions { SamplesPerSegment = 6 };
        var first = mover.Transform.TweenPath([new Vector3(0, 4, 4), new Vector3(0, 0, 8)], 0.3f, options).SetRecyclable();
        _world.Frames(5, 0.1f);
        // Taken after the tween has died, to show later that the second path reuses this very
        // curve object.
        var curve = first.Path;

        // A path begins where its object stands when the tween starts, so the new curve must have
        // (10, 0, 0) as its first point and not the old start.
        mover.Transform.Position = new Vector3(10, 0, 0);
        var second = mover.Transform.TweenPath([new Vector3(10, 2, 2), new Vector3(10, 0, -6)], 0.3f, options).SetRecyclable();
        _world.Frames(5, 0.1f);

        Assert.Same(first, second);
        Assert.Same(curve, second.Path);
        Assert.Equal(new Vector3(10, 0, -6), mover.Transform.Position);
        Assert.Equal(new Vector3(10, 0, 0), second.Path!.Points[0]);
        Assert.Null(options.LookAhead);
    }

    [Fact]
    public void A_recycled_sequence_starts_empty_and_takes_its_recyclable_parts_back_with_it()
    {
        var order = new List<string>();
        var part = Recyclable(1f, 0.2f);
        var sequence = Runner.Sequence().Append(part).AppendCallback(() => order.Add("old")).SetRecyclable();
        _world.Frames(5, 0.1f);
        Assert.Equal(["old"], order);

        // One pass lasts 0.1 + 0.1 = 0.2 s with the callback in the middle. The yoyo's second pass
        // crosses it backwards, so "new" is logged twice.
        var again = Runner.Sequence().AppendInterval(0.1f).AppendCallback(() => order.Add("new")).AppendInterval(0.1f).SetLoops(2, LoopType.Yoyo);
        // Gets the old part only if the recycled sequence also gave back the tween it held.
        var reusedPart = Runner.To(() => _value, v => _value = v, 3f, 0.1f);
        Assert.Same(sequence, again);
        Assert.Same(part, reusedPart);
        Assert.Equal(0.2f, again.Duration);
        _world.Frames(8, 0.1f);

        Assert.Equal(["old", "new", "new"], order);
        Assert.Equal(3f, _value);
    }

    [Fact]
    public void Tweens_that_are_not_marked_are_never_taken_back()
    {
        var plain = Runner.To(() => _value, v => _value = v, 1f, 0.1f);
        _world.Frames(4, 0.1f);

        Assert.Equal(0, Runner.PooledCount);
        Assert.NotSame(plain, Runner.To(() => _value, v => _value = v, 1f, 0.1f));
    }

    [Fact]
    public void Once_warm_value_path_and_sequence_tweens_allocate_nothing_per_use()
    {
        var mover = new GameObject("mover");
        // Delegates, points and options are made once out here, so that the measured rounds count
        // only what the tweens themselves allocate.
        Func<float> get = () => _value;
        Action<float> set = v => _value = v;
        Func<Vector3> getPosition = () => mover.Transform.Position;
        Action<Vector3> setPosition = p => mover.Transform.Position = p;
        Action noop = () => { };
        var points = new Vector3[] { new(0, 3, 3), new(0, 0, 6) };
        var options = new PathOptions { LookAhead = 0.01f };

        void Use()
        {
            Runner.To(get, set, 1f, 0.2f).SetRecyclable().OnComplete(noop);
            Runner.Path(getPosition, setPosition, points, 0.2f, options).SetRecyclable();
            Runner.Sequence().AppendInterval(0.1f).AppendCallback(noop).Append(Runner.To(get, set, 0f, 0.1f).SetRecyclable()).SetRecyclable();
            // The longest of the three lasts 0.2 s, so after 0.4 s they are all back in the pool
            // for the next round.
            _world.Frames(4, 0.1f);
            mover.Transform.Position = Vector3.Zero;
        }

        // Warm-up rounds fill the pool and grow the buffers before anything is measured.
        for (var i = 0; i < 3; i++)
        {
            Use();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Use();
        }

        // The same frames and position reset without tweens give the cost of stepping the world,
        // which is subtracted from the measured rounds so that only the tweens' share remains.
        var quietBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            _world.Frames(4, 0.1f);
            mover.Transform.Position = Vector3.Zero;
        }

        var quiet = GC.GetAllocatedBytesForCurrentThread() - quietBefore;
        Assert.True(quietBefore - before - quiet <= 0, $"{(quietBefore - before - quiet) / 20} bytes per use");
    }

    /// <summary>
    /// Linear easing keeps the values predictable; the start is whatever _value holds when the
    /// tween begins.
    /// </summary>
    private Tweener<float> Recyclable(float end, float duration) =>
        Runner.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear).SetRecyclable();
}
