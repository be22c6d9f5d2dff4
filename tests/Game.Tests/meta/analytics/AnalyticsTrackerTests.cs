using Halvrick.Meta.Analytics;
using Publisher;

namespace Game.Tests.Meta.Analytics;

public sealed class AnalyticsTrackerTests
{
    [Theory]
    [InlineData("BigFoot", 0, ItemSourceType.SoftCurrency, 12.5, "BigFoot_1", 12L)]
    [InlineData("Rammer", 2, ItemSourceType.Ads, 13.5, "Rammer_3", 14L)]
    [InlineData("Rammer", 1, ItemSourceType.Free, 0.49, "Rammer_2", 0L)]
    public void A_vehicle_received_is_one_item_named_by_id_and_tier_plus_one_with_the_game_time_in_whole_seconds(
        string vehicleId, int tier, ItemSourceType source, double secondsPlayed, string item, long time)
    {
        var sdk = new RecordingAnalyticsSdk();
        var clock = new ManualClock();
        var tracker = new AnalyticsTracker(sdk, clock);
        clock.Advance(TimeSpan.FromSeconds(secondsPlayed));

        tracker.SendVechicleReceive(vehicleId, tier, source);

        var received = Assert.Single(sdk.Items);
        Assert.Equal(item, received.ItemId);
        Assert.Equal(1, received.Amount);
        Assert.Equal(source, received.Source);
        var data = Assert.Single(received.CustomData);
        Assert.Equal("time", data.Key);
        Assert.Equal(time, Assert.IsType<long>(data.Value));
    }

    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public void Advance(TimeSpan by) => _now += by;

        public override DateTimeOffset GetUtcNow() => _now;
    }
}
