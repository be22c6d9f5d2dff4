/*
 * Runs a world through simulated frames and checks how frame time turns into fixed steps. xUnit
 * builds the class anew for each test, so each starts with its own world. FixedCounter records
 * what FixedUpdate sees, and the tests compare its running totals.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class TimeTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void FixedStepsFollowScaledTimeAndDeltaIsTheStepInside()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        _world.Time.FixedDeltaTime = 0.02f;

        _world.Frames(50, 0.02f);
        Assert.Equal(50, counter.Steps);
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));

        // Half scale turns 50 frames of 0.02 into 0.5 scaled seconds, or 25 more steps on top of
        // the first 50; the range allows one step of rounding.
        _world.Time.TimeScale = 0.5f;
        _world.Frames(50, 0.02f);
        Assert.InRange(counter.Steps, 74, 76);

        _world.Time.TimeScale = 0f;
        _world.Frames(50, 0.02f);
        Assert.InRange(counter.Steps, 74, 76);
        Assert.Equal(0f, _world.Time.DeltaTime);
        Assert.Equal(0.02f, _world.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void AStalledFrameIsClampedSoFixedStepsDoNotPileUp()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        _world.Time.FixedDeltaTime = 0.02f;
        // Unclamped, 5 seconds would give 250 steps; 16 or 17 steps mean that only about 0.33
        // seconds got through.
        _world.Step(5f);
        Assert.InRange(counter.Steps, 16, 17);
    }

    [Fact]
    public void TargetFrameRateReachesThePlatform()
    {
        _world.Time.TargetFrameRate = 60;
        Assert.Equal(60, ((Engine.Backend.Headless.HeadlessPlatform)_world.Platform).TargetFrameRate);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; private set; }

        public List<float> Deltas { get; } = [];

        protected internal override void FixedUpdate()
        {
            Steps++;
            Deltas.Add(Time.DeltaTime);
        }

        private Time Time => World.Time;
    }
}
