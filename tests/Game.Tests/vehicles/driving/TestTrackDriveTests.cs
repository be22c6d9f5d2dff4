/*
 * Drives the authored truck round the test track in simulated physics and checks laps, speed, the
 * ramp jump, the pull towards the spline and memory use. TrackDriving owns the world and the
 * truck. Each pass of a loop calls Drive, which sets the inputs and then steps the world by 0.02
 * s, so 50 passes make one second. Position and track offset are read after that step.
 */
using Halvrick.Vehicles.TestTrack;

namespace Game.Tests.Vehicles.Driving;

/// <summary>The truck with the authored tuning on the test track, in real physics, headless.</summary>
public sealed class TestTrackDriveTests
{
    private const float HalfWidth = TestTrack.TrackWidth / 2f;

    [Theory]
    [InlineData(0)] // the default record
    [InlineData(1)] // the flying record, which the remote default picks
    public void With_a_steady_hand_the_truck_laps_the_track_for_forty_seconds_without_leaving_it(int flyingControlEnabled)
    {
        using var d = new TrackDriving(flyingControlEnabled);
        var travelled = 0f;
        var previous = 0f;
        var worstOffset = 0f;
        var leftTheGround = false;
        // NaN means 20 has not been reached yet. A truck that never gets there fails the last
        // assertion, because NaN < 1.6 is false.
        var timeTo20 = float.NaN;
        for (var step = 1; step <= 40 * 50; step++)
        {
            d.Drive(1f, d.AutopilotSteer());
            var sample = d.Track.Spline.Project(d.Position);
            var delta = sample.Distance - previous;
            // Distance jumps back to the start at the end of a lap. On a track of 500, going from
            // 498 to 2 gives −496, which is below −250 and so counts as 4; a small roll backwards
            // stays negative.
            travelled += delta < -d.Track.Spline.Length / 2f ? delta + d.Track.Spline.Length : delta;
            previous = sample.Distance;
            worstOffset = MathF.Max(worstOffset, d.Track.Offset(d.Position));
            leftTheGround |= !d.Vehicle.IsGrounded && sample.Distance > d.Track.Ramp.Start && sample.Distance < d.Track.Ramp.Lip + 30f;
            if (float.IsNaN(timeTo20) && d.Vehicle.Speed >= 20f)
            {
                timeTo20 = step * TrackDriving.Step;
            }

            Assert.True(d.Position.Y > -1f && d.Vehicle.Transform.Up.Y > 0.7f, $"the truck fell or tipped at {step * TrackDriving.Step:F2} s, {d.Position}");
        }

        Assert.True(worstOffset < HalfWidth, $"it strayed {worstOffset:F2} off the line");
        Assert.True(travelled > 2f * d.Track.Spline.Length, $"only {travelled:F0} of two laps of {d.Track.Spline.Length:F0}");
        Assert.True(leftTheGround, "the ramp never threw it");
        Assert.True(timeTo20 < 1.6f, $"20 units per second took {timeTo20:F2} s");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hands_off_only_the_pull_towards_the_spline_keeps_the_truck_on_the_road(bool withSpline)
    {
        using var d = new TrackDriving(withSpline: withSpline);
        var stayed = true;
        for (var step = 0; step < 25 * 50 && stayed; step++)
        {
            d.Drive(1f, 0f);
            stayed = d.Position.Y > -1f && d.Track.Offset(d.Position) < HalfWidth + TestTrack.Shoulder;
        }

        Assert.Equal(withSpline, stayed);
    }

    [Fact]
    public void A_step_of_the_model_on_the_track_allocates_nothing()
    {
        using var d = new TrackDriving();
        for (var i = 0; i < 100; i++)
        {
            d.Drive(1f, d.AutopilotSteer());
        }

        // The hundred steps above get first-call costs out of the way before the counter is read.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Stepping the vehicle directly keeps the rest of the world's step out of the
            // measurement.
            d.Vehicle.PhysicsStep(TrackDriving.Step);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
