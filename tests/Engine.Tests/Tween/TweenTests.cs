/*
 * Exercises the tween runner end to end: playback control, links to objects, paths, speed-based
 * moves, sequences, loops, replay and error handling. Each test builds tweens on the runner of its
 * own World, advances time by hand with Step or Frames, and compares the driven values with
 * hand-computed ones. Many tests use steps of 0.25 s, which floats hold exactly, so values can
 * often be compared without a tolerance. A tween is killed when it completes unless
 * SetAutoKill(false) keeps it for replay or restart.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tween;

namespace Engine.Tests.Tween;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so no tween or
    /// clock setting carries over between tests.
    /// </summary>
    private readonly World _world = new();

    public TweenTests() => Runner = TweenRunner.Of(_world);

    private TweenRunner Runner { get; }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AnUnscaledTweenCompletesUnderTimeScaleZeroWhileAScaledOneStays()
    {
        float real = 0f, scaled = 0f;
        var completed = 0;
        Runner.To(() => real, v => real = v, 1f, 0.5f).SetUpdate(unscaled: true).OnComplete(() => completed++);
        // Adding 100 instead of 1 tells the two callbacks apart: a total of 1 means that only the
        // unscaled tween completed.
        var held = Runner.To(() => scaled, v => scaled = v, 1f, 0.5f).OnComplete(() => completed += 100);
        _world.Time.TimeScale = 0f;

        _world.Frames(10, 0.1f);

        Assert.Equal((1f, 1), (real, completed));
        Assert.Equal(0f, scaled);
        Assert.True(held.IsPlaying);
        Assert.Equal(0f, held.ElapsedPercentage());
    }

    [Fact]
    public void TweensDieWithTheirObject()
    {
        var mover = new GameObject("mover");
        var holder = new GameObject("holder");
        var value = 0f;
        var kills = 0;
        // Has no link of its own; it must die because its target, the mover's transform, is
        // destroyed.
        var move = mover.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnKill(() => kills++);
        var linked = Runner.To(() => value, v => value = v, 1f, 1f).SetLink(holder).OnKill(() => kills++);
        // Without an OnKill callback, so three tweens die here but only two kills are counted.
        var targeted = Runner.To(() => value, v => value = v, 5f, 5f).SetTarget(holder.Transform);

        _world.Frames(3, 0.1f);
        GameObject.Destroy(mover);
        GameObject.Destroy(holder);
        // Two tweens write to value; reading it right after the destruction shows whether either
        // still writes in the frames that follow.
        var frozen = value;
        _world.Frames(3, 0.1f);

        Assert.False(move.IsActive);
        Assert.False(linked.IsActive);
        Assert.False(targeted.IsActive);
        Assert.Equal(2, kills);
        Assert.Equal(frozen, value);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public async Task TweensLinkedToAPooledCopyEndWhenItIsPutAwayEvenIfTakenAgainAtOnce()
    {
        var shell = new GameObject("shell");
        var rack = new GameObject("rack");
        var mine = new GameObject("mine", rack.Transform);
        var kills = new List<string>();
        var flight = shell.Transform.TweenPath([new Vector3(0, 5, 5), new Vector3(0, 0, 10)], 2f)
            .SetLink(shell, LinkBehaviour.KillOnDisable).OnKill(() => kills.Add("flight"));
        var spin = mine.Transform.TweenLocalRotate(new Vector3(0, 360, 0), 2f, RotateMode.LocalAxisAdd)
            .SetLink(mine, LinkBehaviour.KillOnDisable).OnKill(() => kills.Add("spin"));
        var blink = 0f;
        // Loops without end, so only the link to shell can stop it.
        var sequence = Runner.Sequence().Append(Runner.To(() => blink, v => blink = v, 1f, 0.5f)).SetLoops(-1, LoopType.Yoyo)
            .SetLink(shell, LinkBehaviour.KillOnDisable);
        // Moves the same shell but without KillOnDisable, as the contrast to flight: it must
        // survive the deactivation.
        var hold = shell.Transform.TweenScale(2f, 2f).OnKill(() => kills.Add("hold"));
        // Taken while the flight is running; the await further down shows that a kill also
        // finishes the task, without an exception.
        var landed = flight.AsTask();
        _world.Frames(3, 0.1f);

        // Back to the pool and out again before the tweens step: the old flight must not carry the reused shell.
        shell.SetActive(false);
        shell.SetActive(true);
        shell.Transform.Position = new Vector3(50, 0, 0);
        rack.SetActive(false);
        // Holds before the next frame: the deactivation alone already stops the flight, although
        // shell is active again by now.
        Assert.False(flight.IsPlaying);
        _world.Frames(3, 0.1f);

        Assert.Equal(new Vector3(50, 0, 0), shell.Transform.Position);
        Assert.Equal(["flight", "spin"], kills);
        Assert.False(sequence.IsActive);
        await landed;

        // A tween linked only for destruction goes on after a deactivation.
        Assert.True(hold.IsPlaying);
        // Together with the six earlier frames this makes 2.6 s, past the two seconds that hold
        // needs.
        _world.Frames(20, 0.1f);
        Assert.True(Vector3.Distance(new Vector3(2f), shell.Transform.LocalScale) < 1e-4f);
        Assert.False(spin.IsActive);
    }

    [Fact]
    public void ASpeedBasedPathTakesItsLengthOverTheSpeed()
    {
        var go = new GameObject("balloon");
        // Under SetSpeedBased the 2 is a speed in units per second, not a duration.
        var tween = go.Transform.TweenPath([new Vector3(0, 0, 6), new Vector3(8, 0, 6)], 2f).SetSpeedBased().SetEase(Ease.Linear);

        // A step of zero starts the tween, which lays the path and turns the speed into a duration
        // without using up any time.
        _world.Step(0f);
        Assert.Equal(tween.Path!.Length / 2f, tween.Duration, 4);
        // The straight legs measure 6 + 8 = 14, so a greater length shows that the path really
        // curves.
        Assert.True(tween.Path.Length > 14f);
        _world.Frames(4, 0.25f);
        // One second has passed, so the share done is 1 / Duration.
        Assert.Equal(1f / tween.Duration, tween.ElapsedPercentage(), 3);
    }

    [Fact]
    public void AKeptTweenReplaysFromWhereItsPooledObjectIsNowWithoutAllocating()
    {
        var shell = new GameObject("shell");
        var landings = 0;
        var flight = shell.Transform.TweenPath([new Vector3(0, 4, 4), new Vector3(0, 0, 8)], 1f)
            .SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => landings++);
        var mine = new GameObject("mine");
        // Ten units at speed 5 give a duration of 2 s. The 1.2 s run below ends before that, so
        // the first replay catches this tween in mid-flight.
        var throwing = mine.Transform.TweenMove(new Vector3(10, 0, 0), 5f).SetSpeedBased().SetEase(Ease.Linear).SetAutoKill(false);
        _world.Frames(12, 0.1f);
        Assert.Equal(new Vector3(0, 0, 8), shell.Transform.Position);
        Assert.Equal((1, 2f), (landings, throwing.Duration));

        Vector3[] next = [new Vector3(20, 4, 4), new Vector3(20, 0, 8)];
        long allocated = 0;
        for (var flightNumber = 0; flightNumber < 3; flightNumber++)
        {
            // Taken from the pool again at a new place: the flight starts from there, not from the old start.
            shell.Transform.Position = new Vector3(20, 0, 0);
            mine.Transform.Position = Vector3.Zero;
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Takes new waypoints; the start is not among them, because the path begins at the
            // shell's current position.
            flight.Replay(next);
            // Twenty units at speed 5 make the duration 4 s, so a replay has to work it out again
            // from the new distance.
            throwing.Replay(new Vector3(0, 0, 20));
            _world.Frames(1, 0.1f);
            var firstStep = shell.Transform.Position;
            _world.Frames(11, 0.1f);
            // The first round serves as a warm-up and is not counted; the byte limit below applies
            // to the other two.
            if (flightNumber > 0)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // A tenth of a path roughly 12 units long is little more than one unit. A flight that
            // began at the old start would be about 20 units away.
            Assert.True(Vector3.Distance(new Vector3(20, 0, 0), firstStep) < 2f, $"first step {firstStep}");
            Assert.Equal(new Vector3(20, 0, 8), shell.Transform.Position);
        }

        // One landing from the first flight and one from each of the three replays.
        Assert.Equal(4, landings);
        Assert.Equal(4f, throwing.Duration, 4);

        // A kept clap sequence replays whole: its wait, its call and its parts from where their targets are now.
        var claps = 0;
        var arm = 0f;
        var clap = Runner.Sequence().AppendInterval(0.2f).AppendCallback(() => claps++).Append(Runner.To(() => arm, v => arm = v, 1f, 0.3f)).SetAutoKill(false);
        _world.Frames(6, 0.1f);
        arm = -1f;
        clap.Replay();
        var trace = new List<float>();
        // At 0.1 and 0.2 s the replay is still in its wait, so arm stays at -1. At 0.3 s the part
        // is a third of the way through and has left -1 without reaching 1.
        for (var f = 0; f < 3; f++)
        {
            _world.Frames(1, 0.1f);
            trace.Add(arm);
        }

        Assert.Equal(2, claps);
        Assert.Equal([-1f, -1f], trace.Take(2));
        Assert.True(trace[2] is > -1f and < 1f, $"arm {trace[2]}");
        _world.Frames(3, 0.1f);
        Assert.Equal(1f, arm);
        Assert.True(allocated < 1024, $"{allocated} bytes for two replays");
        flight.Kill();
        // A killed tween cannot be replayed, even if it was kept with SetAutoKill(false).
        Assert.Throws<InvalidOperationException>(() => flight.Replay(next));
    }

    [Fact]
    public void KillAllFindsTweensByTarget()
    {
        var go = new GameObject("x");
        var other = new GameObject("y");
        var completed = 0;
        go.Transform.TweenScale(2f, 1f).OnComplete(() => completed++);
        go.Transform.TweenLocalMove(Vector3.One, 1f);
        var keep = other.Transform.TweenMove(Vector3.One, 1f);
        var value = 0f;
        Runner.To(() => value, v => value = v, 1f, 1f).SetTarget("label");

        // Counts both tweens on this transform. With complete: true they jump to their end first,
        // so the scale reaches 2 and its OnComplete runs.
        Assert.Equal(2, go.Transform.KillTweens(complete: true));
        Assert.Equal(1, Runner.KillAll("label"));

        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.True(keep.IsActive);
        Assert.True(Runner.IsTweening(other.Transform));
        Assert.False(Runner.IsTweening(go.Transform));
    }

    [Fact]
    public void ASequencePlacesItsPartsOnOneTimeline()
    {
        float a = 0, b = 0, c = 0, d = 0;
        var calls = 0;
        var completed = 0;
        // Before the prepend, a runs 0 to 1, b 0 to 0.5, c 0.25 to 0.75, the callback falls at 1.5
        // and d runs 1.5 to 2.5. PrependInterval moves everything 0.5 later, so d covers 2 to 3
        // and the total is 3.
        var seq = Runner.Sequence()
            .Append(Runner.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Runner.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls++)
            .Insert(0.25f, Runner.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Runner.To(() => d, v => d = v, 1f, 1f).SetEase(Ease.Linear))
            .PrependInterval(0.5f);
        seq.OnComplete(() => completed++);
        Assert.Equal(3f, seq.Duration);

        // time → a, b, c, d, callbacks run
        (float T, float A, float B, float C, float D, int Calls)[] table =
        [
            (0.25f, 0, 0, 0, 0, 0),
            (0.50f, 0, 0, 0, 0, 0),
            (0.75f, 0.25f, 0.5f, 0, 0, 0),
            (1.00f, 0.5f, 1, 0.5f, 0, 0),
            (1.25f, 0.75f, 1, 1, 0, 0),
            (1.50f, 1, 1, 1, 0, 0),
            (1.75f, 1, 1, 1, 0, 0),
            (2.00f, 1, 1, 1, 0, 1),
            (2.50f, 1, 1, 1, 0.5f, 1),
            (3.00f, 1, 1, 1, 1, 1),
            (3.50f, 1, 1, 1, 1, 1),
        ];
        var now = 0f;
        // The last row lies beyond the end, to show that the values hold and the callback does not
        // run again.
        foreach (var row in table)
        {
            while (now < row.T)
            {
                _world.Step(0.25f);
                now += 0.25f;
            }

            Assert.Equal((row.T, row.A, row.B, row.C, row.D, row.Calls), (row.T, a, b, c, d, calls));
        }

        Assert.Equal(1, completed);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void ALoopingSequenceReplaysItsPartsAndCallbacks()
    {
        var x = 0f;
        var marks = new List<string>();
        // Each pass lasts 2 s: x goes from 0 to 1, then from 1 to 3. The callback logs x, so two
        // "start 0" entries show that x was already back at its start when the second pass began.
        var seq = Runner.Sequence()
            .AppendCallback(() => marks.Add($"start {x}"))
            .Append(Runner.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .Append(Runner.To(() => x, v => x = v, 3f, 1f).SetEase(Ease.Linear))
            .SetLoops(2);

        _world.Frames(2, 0.25f);
        Assert.Equal(0.5f, x);
        // At 1.75 s the second part is three quarters done: 1 + 0.75 × 2 = 2.5.
        _world.Frames(5, 0.25f);
        Assert.Equal(2.5f, x);

        // The second loop begins from the start values again.
        _world.Frames(2, 0.25f);
        Assert.Equal(0.25f, x);
        _world.Frames(8, 0.25f);

        Assert.Equal(["start 0", "start 0"], marks);
        Assert.Equal(3f, x);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void YoyoLoopsGoBackAndForth()
    {
        var v = 0f;
        var steps = 0;
        var tween = Runner.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
        // Three one-second passes go up, down and up, so an odd loop count ends at 1; the extra
        // last entry checks that the value stays there.
        float[] expected = [0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f];
        var seen = new List<float>();
        foreach (var _ in expected)
        {
            _world.Step(0.25f);
            seen.Add(v);
        }

        Assert.Equal(expected, seen);
        Assert.Equal(3, steps);
        Assert.True(tween.IsComplete);

        // Endless back and forth never completes; a big step lands in the right half-loop.
        var w = 0f;
        var endless = Runner.To(() => w, x => w = x, 2f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 21 steps make 5.25 s: five whole passes, then a quarter of a backward one, so w is 2 ×
        // 0.75 = 1.5. ElapsedPercentage reports 0.25 because it measures time within the pass, not
        // the position between start and end.
        for (var i = 0; i < 21; i++)
        {
            _world.Step(0.25f);
        }

        Assert.Equal(1.5f, w, 4);
        Assert.True(endless.IsPlaying);
        Assert.Equal(0.25f, endless.ElapsedPercentage(), 4);
    }

    [Fact]
    public void AnEndlessYoyoSequenceSweepsAndPauses()
    {
        var yaw = 0f;
        // One pass takes 3 s: up to 20, a hold of 1 s, then down to -20, with the last part
        // starting from the 20 that the first left behind.
        var sweep = Runner.Sequence()
            .Append(Runner.To(() => yaw, v => yaw = v, 20f, 1f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .Append(Runner.To(() => yaw, v => yaw = v, -20f, 1f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo);

        _world.Frames(3, 0.25f);
        Assert.Equal(15f, yaw, 3);
        _world.Frames(9, 0.25f);
        Assert.Equal(-20f, yaw, 3);

        // The way back: half of the second turn undone.
        _world.Frames(2, 0.25f);
        Assert.Equal(0f, yaw, 3);
        sweep.Pause();
        _world.Frames(8, 0.25f);
        Assert.Equal(0f, yaw, 3);
        sweep.Play();
        // Paused time does not count, so this reaches 5.5 s, which is 2.5 s into the way back and
        // mirrors the forward time 0.5: yaw 10.
        _world.Frames(8, 0.25f);
        Assert.Equal(10f, yaw, 3);
        // At 6.5 s the third pass is half a second in and moving forward, so yaw is 10 again after
        // having passed through 0.
        _world.Frames(4, 0.25f);
        Assert.Equal(10f, yaw, 3);
        Assert.True(sweep.IsPlaying);
    }

    [Fact]
    public async Task PlaybackControlsAndCallbacks()
    {
        var v = 0f;
        var log = new List<string>();
        var tween = Runner.To(() => v, x => v = x, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetAutoKill(false)
            .OnStart(() => log.Add("start"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        var done = tween.AsTask();

        _world.Frames(2, 0.25f);
        Assert.Equal((5f, 0.5f), (v, tween.ElapsedPercentage()));
        tween.Pause();
        _world.Frames(2, 0.25f);
        Assert.Equal(5f, v);
        Assert.False(tween.IsPlaying);
        tween.Play();
        _world.Step(0.25f);
        Assert.Equal(7.5f, v);

        // Jumps to the end and runs OnComplete, which also finishes the task; SetAutoKill(false)
        // keeps the tween alive for the rewind.
        tween.Complete();
        Assert.Equal(10f, v);
        await done;
        Assert.True(tween.IsActive);

        // Goes back to the start and stays paused there, as the next step shows; Restart is what
        // sets it moving again.
        tween.Rewind();
        Assert.Equal(0f, v);
        _world.Step(0.25f);
        Assert.Equal(0f, v);
        tween.Restart();
        _world.Step(0.25f);
        Assert.Equal(2.5f, v);

        using var cts = new CancellationTokenSource();
        // Cancelling the token ends only this wait. The tween itself goes on, since the kill below
        // can still complete it.
        var cancelled = tween.AsTask(cts.Token);
        cts.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);

        tween.Kill(complete: true);
        Assert.Equal(10f, v);
        Assert.False(tween.IsActive);
        // "start" appears once although the tween was restarted, while "complete" appears twice:
        // from Complete and from the completing kill.
        Assert.Equal(["start", "complete", "complete", "kill"], log);
        // Waiting on a tween that is already dead returns instead of hanging.
        await tween.AsTask();
    }

    [Fact]
    public void DelayAndSpeedBasedMoves()
    {
        var go = new GameObject("car");
        var move = go.Transform.TweenMove(new Vector3(10, 0, 0), 5f).SetSpeedBased().SetEase(Ease.Linear).SetDelay(0.5f);

        _world.Frames(2, 0.25f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        // The delay took the first 0.5 s, so one second at speed 5 gives 5 units. Duration stays 2
        // s because the delay is not part of it.
        _world.Frames(4, 0.25f);
        Assert.Equal(5f, go.Transform.Position.X, 4);
        Assert.Equal(2f, move.Duration);
        _world.Frames(4, 0.25f);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
        // A sequence refuses a speed-based part.
        Assert.Throws<ArgumentException>(() => Runner.Sequence().Append(go.Transform.TweenMove(Vector3.One, 1f).SetSpeedBased()));
    }

    [Theory]
    [InlineData(RotateMode.Fast, 0.5f, 45f)]
    [InlineData(RotateMode.LocalAxisAdd, 0.5f, 180f)]
    [InlineData(RotateMode.LocalAxisAdd, 1f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0.5f, 180f)]
    public void RotationsTurnTheWayTheirModeSays(RotateMode mode, float time, float expectedAngleFromStart)
    {
        var go = new GameObject("turret");
        // A turn of 360 degrees ends in the orientation it began with, so the other modes are
        // judged halfway, where a full turn stands at 180 degrees. Fast gets a plain 90 degrees
        // instead.
        var end = mode == RotateMode.Fast ? new Vector3(0, 90, 0) : new Vector3(0, 360, 0);
        go.Transform.TweenRotate(end, 1f, mode).SetEase(Ease.Linear);

        // The cast truncates, so the times in the cases have to be multiples of 0.25.
        _world.Frames((int)(time / 0.25f), 0.25f);

        Assert.Equal(expectedAngleFromStart, MathX.Angle(Quaternion.Identity, go.Transform.Rotation), 1);
    }

    [Fact]
    public void APathTweenPassesThroughItsPointsAndLooksAhead()
    {
        var go = new GameObject("shell");
        Vector3[] points = [new(0, 5, 10), new(10, 0, 10), new(10, 0, 0)];
        var tween = go.Transform.TweenPath(points, 4f, new PathOptions { LookAhead = 0.01f }).SetEase(Ease.Linear);

        _world.Step(0f);
        var path = tween.Path!;
        // The three given points plus the start position, which comes first; the loop below
        // therefore reads fraction i + 1 for point i.
        Assert.Equal(4, path.WaypointFractions.Count);
        for (var i = 0; i < points.Length; i++)
        {
            Assert.True(Vector3.Distance(points[i], path.PointAt(path.WaypointFractions[i + 1])) < 1e-3f);
        }

        // Walk it in small steps: every point is reached, at an even pace, facing along the way.
        var positions = new List<Vector3>();
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        for (var i = 0; i < 400; i++)
        {
            var before = go.Transform.Position;
            _world.Step(0.01f);
            var now = go.Transform.Position;
            positions.Add(now);
            for (var p = 0; p < points.Length; p++)
            {
                closest[p] = MathF.Min(closest[p], Vector3.Distance(points[p], now));
            }

            // Checks that the object faces within about 26 degrees of its actual movement; the
            // first and last steps are left out.
            if (i is > 0 and < 399)
            {
                Assert.True(Vector3.Dot(go.Transform.Forward, Vector3.Normalize(now - before)) > 0.9f, $"step {i}");
            }
        }

        var stepLengths = positions.Zip(positions.Skip(1), Vector3.Distance).ToArray();
        Assert.All(closest, d => Assert.True(d < 0.05f, $"closest {d}"));
        // The longest and shortest steps may differ by less than 5 percent, so equal times cover
        // equal distances even through the bends.
        Assert.True(stepLengths.Max() / stepLengths.Min() < 1.05f, $"steps {stepLengths.Min()}..{stepLengths.Max()}");

        // Four hundred steps of 0.01 s fall a hair short of 4 s in floats.
        _world.Step(0.01f);
        Assert.Equal(points[^1], go.Transform.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsOnTheNext()
    {
        var v = 0f;
        var go = new GameObject("maker");
        var maker = go.AddComponent<TweenMaker>();
        // Runs inside the component's Update, in the middle of a world step. The frame that
        // creates the tween must not advance it, so v is still 0 after the first step.
        maker.Make = () => Runner.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);

        _world.Step(0.25f);
        Assert.Equal(0f, v);
        _world.Step(0.25f);
        Assert.Equal(0.25f, v);
    }

    [Fact]
    public void AThrowingSetterKillsOnlyItsTween()
    {
        var good = 0f;
        // Created before the good tween, so the test also shows that an exception here does not
        // keep the runner from stepping the other one.
        var bad = Runner.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var fine = Runner.To(() => good, x => good = x, 1f, 1f).SetEase(Ease.Linear);
        using var log = Log.Capture();

        _world.Frames(2, 0.25f);

        Assert.False(bad.IsActive);
        Assert.True(fine.IsActive);
        Assert.Equal(0.5f, good);
        // Two frames but a single logged exception: the tween dies at its first throw and its
        // setter is not called again.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception);
    }

    private sealed class TweenMaker : Behaviour
    {
        /// <summary>
        /// The full name is needed because inside this namespace a bare Tween means the namespace
        /// Engine.Tests.Tween, not the type.
        /// </summary>
        public Func<Engine.Tween.Tween>? Make { get; set; }

        protected internal override void Update()
        {
            Make?.Invoke();
            // Cleared after the call, so that later frames do not create more tweens on the same
            // value.
            Make = null;
        }
    }
}
