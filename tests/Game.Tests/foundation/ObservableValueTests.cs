/*
 * Pins down how RxValue, GameEvent and the untyped SafeInvoke deliver notifications: when a
 * subscriber hears, what it is handed and what a throwing one does to the rest. The tests build
 * their own value or event, record the calls in a list or counter, and compare that record with
 * the exact expected sequence. Tests that expect a logged error open Log.Capture before raising
 * anything, so the entry lands in the captured log. RxValue and SafeInvoke carry on past a
 * throwing handler, while GameEvent.Invoke stops and lets the error out.
 */
using Engine.Core;
using Halvrick.Events;
using Halvrick.Utils;

namespace Game.Tests.Foundation;

public class ObservableValueTests
{
    [Fact]
    public void Equal_value_is_silent_and_a_change_and_back_notifies_twice()
    {
        var value = new RxValue<int>(3);
        var heard = new List<int>();
        value.Subscribe(heard.Add);

        // Writing the value already held must be silent. The list then gets 4 from the property
        // and 3 from SetValue, so both ways of writing notify.
        value.Value = 3;
        Assert.Empty(heard);

        value.Value = 4;
        value.SetValue(3);
        Assert.Equal([4, 3], heard);
    }

    /// <summary>
    /// The rows follow float.Equals, not the == operator or the raw bits: NaN equals NaN here
    /// although == says otherwise, and 0f equals -0f although their bits differ.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.NaN, false)]
    [InlineData(0f, -0f, false)]
    [InlineData(1f, 1f, false)]
    [InlineData(1f, 2f, true)]
    [InlineData(float.NaN, 0f, true)]
    public void Float_values_compare_with_their_own_equality(float start, float next, bool notifies)
    {
        var value = new RxValue<float>(start);
        var count = 0;
        value.Subscribe(_ => count++);

        value.Value = next;

        Assert.Equal(notifies ? 1 : 0, count);
    }

    [Fact]
    public void Value_is_stored_before_subscribers_hear_of_it_and_none_hear_at_subscription()
    {
        var value = new RxValue<int>(1);
        var seen = new List<(int Argument, int Read)>();
        // Reading the value inside the handler exposes the order of steps: if handlers ran before
        // the store, the pair would be (2, 1) instead of (2, 2).
        value.Subscribe(v => seen.Add((v, value.Value)));
        Assert.Empty(seen);

        value.Value = 2;

        Assert.Equal([(2, 2)], seen);
    }

    [Fact]
    public void SubscribeCached_pairs_previous_and_new_and_its_handle_ends_it()
    {
        IRxValue<int> value = new RxValue<int>(0);
        var pairs = new List<(int, int)>();
        // The first "previous" is the value held at subscription, 0. Writing 5 and 7 gives (0, 5)
        // and (5, 7), and 9 leaves no pair because the handle is disposed by then.
        var handle = value.SubscribeCached((previous, next) => pairs.Add((previous, next)));
        Assert.Empty(pairs);

        value.Value = 5;
        value.Value = 7;
        handle.Dispose();
        value.Value = 9;

        Assert.Equal([(0, 5), (5, 7)], pairs);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_still_hear()
    {
        using var log = Log.Capture();
        var value = new RxValue<int>(0);
        var heard = new List<string>();
        value.Subscribe(v => heard.Add("first"));
        // The thrower sits between two recorders, so "third" can only be heard if delivery goes on
        // after the error.
        value.Subscribe(_ => throw new InvalidOperationException("boom"));
        value.Subscribe(v => heard.Add("third"));

        value.Value = 1;

        Assert.Equal(1, value.Value);
        Assert.Equal(["first", "third"], heard);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception && e.Exception is InvalidOperationException);
    }

    [Fact]
    public void Plain_event_stops_at_a_throwing_subscriber_and_the_invoker_gets_the_error()
    {
        var gameEvent = new GameEvent<int>();
        var heard = new List<string>();
        gameEvent.Subscribe(_ => heard.Add("first"));
        gameEvent.Subscribe(_ => throw new InvalidOperationException("boom"));
        gameEvent.Subscribe(_ => heard.Add("third"));

        Assert.Throws<InvalidOperationException>(() => gameEvent.Invoke(1));
        Assert.Equal(["first"], heard);
    }

    [Fact]
    public void Subscription_changes_made_during_a_notification_apply_from_the_next_one()
    {
        var value = new RxValue<int>(0);
        var heard = new List<string>();
        IDisposable? second = null;
        // The handler changes the subscriber list while it is being notified. In round one
        // "second" is still heard despite its disposal and "late" is not. Round two adds another
        // "late" handler, again unheard until a later round, so the word appears once.
        value.Subscribe(_ =>
        {
            heard.Add("first");
            second?.Dispose();
            second = null;
            value.Subscribe(_ => heard.Add("late"));
        });
        second = value.Subscribe(_ => heard.Add("second"));

        value.Value = 1;
        Assert.Equal(["first", "second"], heard);

        heard.Clear();
        value.Value = 2;
        Assert.Equal(["first", "late"], heard);
    }

    [Fact]
    public void Untyped_SafeInvoke_isolates_subscribers_and_logs_the_real_error()
    {
        using var log = Log.Capture();
        var heard = new List<int>();
        Action<int, int, int>? callback = null;
        callback += (a, b, c) => throw new FormatException("bad");
        // Added after the thrower, so the recorded 1 + 2 + 3 = 6 proves the later handler still
        // ran.
        callback += (a, b, c) => heard.Add(a + b + c);

        ((Delegate?)callback).SafeInvoke(1, 2, 3);
        ((Delegate?)null).SafeInvoke(1, 2, 3);

        Assert.Equal([6], heard);
        // The entry must hold the handler's own FormatException, not the TargetInvocationException
        // that a reflective call wraps around it.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception && e.Exception is FormatException);
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_needs_two_removals()
    {
        var gameEvent = new GameEvent();
        var count = 0;
        void Handler() => count++;
        var first = gameEvent.SubscribeRx(Handler);
        var second = gameEvent.SubscribeRx(Handler);

        // The three invocations run the handler 2, 1 and 0 times, which makes 3.
        gameEvent.Invoke();
        first.Dispose();
        first.Dispose();
        gameEvent.Invoke();
        second.Dispose();
        gameEvent.Invoke();

        // Disposing one handle twice removes only its own registration.
        Assert.Equal(3, count);
    }

    [Fact]
    public void SubscribeRx_forms_unsubscribe_exactly_what_they_subscribed()
    {
        var oneArg = new GameEvent<string>();
        var twoArgs = new GameEvent<int, int>();
        var log = new List<string>();
        // This handler takes no argument although the event passes one, so its handle has to
        // remove whatever was registered on its behalf. After it is disposed, "z" arrives without
        // an "any" before it.
        var ignoring = oneArg.SubscribeRx(() => log.Add("any"));
        var typed = oneArg.SubscribeRx(s => log.Add(s));
        var pair = twoArgs.SubscribeRx((a, b) => log.Add($"{a}+{b}"));

        oneArg.Invoke("x");
        oneArg.Invoke("y");
        twoArgs.Invoke(1, 2);
        ignoring.Dispose();
        pair.Dispose();
        oneArg.Invoke("z");
        twoArgs.Invoke(3, 4);
        typed.Dispose();
        oneArg.Invoke("w");
        // An event without subscribers must be invocable without throwing.
        new GameEvent().Invoke();

        Assert.Equal(["any", "x", "any", "y", "1+2", "z"], log);
    }
}
