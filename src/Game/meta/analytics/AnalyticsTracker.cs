using System.Globalization;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;
using Publisher;

namespace Halvrick.Meta.Analytics;

/// <summary>The game's one way to the publisher's analytics: each game event becomes one publisher call.</summary>
/// <remarks>
/// The game time reported with received items counts from the tracker's creation by the device clock:
/// the stored total of earlier runs joins it once the analytics record exists.
/// </remarks>
public sealed class AnalyticsTracker : ISoftCurrencyAnalytics, IVehicleAnalytics
{
    private readonly IAnalyticsSdk _publisher;
    private readonly TimeProvider _clock;
    private readonly DateTimeOffset _startedAt;

    /// <param name="clock">The device clock; the system's when none is given.</param>
    public AnalyticsTracker(IAnalyticsSdk publisher, TimeProvider? clock = null)
    {
        _publisher = publisher ?? throw new ArgumentNullException(nameof(publisher));
        _clock = clock ?? TimeProvider.System;
        _startedAt = _clock.GetUtcNow();
    }

    /// <summary>Seconds of play so far, by the device clock.</summary>
    public double TotalGameTime => Math.Max(0d, (_clock.GetUtcNow() - _startedAt).TotalSeconds);

    /// <summary>Sent once, as the last step of the start-up.</summary>
    public void SendApplicationLoaded() => _publisher.ApplicationLoaded();

    /// <param name="total">The balance before the change.</param>
    public void SendSoftIncome(int income, int total, string placement) => _publisher.SoftCurrencyIncome(income, total, placement);

    /// <param name="total">The balance before the change.</param>
    public void SendSoftOutcome(int outcome, int total, string placement) => _publisher.SoftCurrencyOutcome(outcome, total, placement);

    /// <summary>The item "&lt;vehicleId&gt;_&lt;tier + 1&gt;", one of it, with the game time in whole seconds (halves to even).</summary>
    public void SendVechicleReceive(string vehicleId, int tier, ItemSourceType sourceType)
    {
        var itemId = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", vehicleId, tier + 1);
        var seconds = (long)Math.Round(TotalGameTime, MidpointRounding.ToEven);
        _publisher.ItemReceived(itemId, 1, sourceType, [new KeyValuePair<string, object?>("time", seconds)]);
    }
}
