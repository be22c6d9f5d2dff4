/*
 * Loads the real tuning content and checks the values that driving relies on, then checks how
 * loading fails when the content is absent. MoveConfigSet.Load fetches both records through
 * Resources, and For picks one of them by the flying flag.
 */
using Engine.Content;
using Engine.Core;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Driving;

public sealed class TuningContentTests
{
    [Fact]
    public void The_two_driving_records_and_the_curves_load_from_the_content_and_the_flag_picks_the_record()
    {
        // Capturing starts before the first load, so a warning raised by any of the loads below is
        // seen.
        using var log = Log.Capture();
        var resources = new Resources();

        var set = MoveConfigSet.Load(resources);
        var curves = resources.Load<DrivingCurves>(DrivingCurves.DefaultPath);

        Assert.False(log.Any(LogLevel.Warning));
        Assert.Same(set.Flying, set.For(1));
        Assert.Same(set.Default, set.For(0));
        // Only 1 was shown to pick the flying record; a flag outside 0 and 1 falls back to the
        // default one.
        Assert.Same(set.Default, set.For(2));
        foreach (var config in new[] { set.Default, set.Flying })
        {
            // Read at the signed share of the half width, −1 (steering back) to 1 (at the edge).
            Assert.True(config.RotationCorrectionCurve is { Length: > 1 }, "the heading pull needs its curve");
            Assert.Equal((-1f, 1f), (config.RotationCorrectionCurve.StartTime, config.RotationCorrectionCurve.EndTime));
        }

        // The flying record is the one that pitches in the air; the default one pushes instead.
        Assert.True(set.Flying.UpMul > 0f && set.Flying.DownMul > 0f && set.Flying.FlyXForce > 0f);
        Assert.True(set.Default.AirControlForce.X > 0f);
        Assert.NotNull(curves);
        Assert.All(new[] { curves.FrictionCurve, curves.SpeedCurve, curves.TurnCurve, curves.DriftCurve }, c => Assert.True(c.Length > 1));
    }

    [Fact]
    public void A_missing_record_is_an_authoring_fault_named_by_its_path()
    {
        // The fresh Guid names a folder that does not exist, so no record can be found there.
        var resources = new Resources(Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid()));
        using var log = Log.Capture();

        var e = Assert.Throws<InvalidOperationException>(() => MoveConfigSet.Load(resources));

        Assert.Contains(MoveConfig.DefaultPath, e.Message);
    }
}
