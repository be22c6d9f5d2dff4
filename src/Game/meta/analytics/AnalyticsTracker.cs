using Halvrick.PlayerDataSystem;
using Publisher;

namespace Halvrick.Meta.Analytics;

/// <summary>The game's one way to the publisher's analytics: each game event becomes one publisher call.</summary>
public sealed class AnalyticsTracker(IAnalyticsSdk publisher) : ISoftCurrencyAnalytics
{
    /// <summary>Sent once, as the last step of the start-up.</summary>
    public void SendApplicationLoaded() => publisher.ApplicationLoaded();

    /// <param name="total">The balance before the change.</param>
    public void SendSoftIncome(int income, int total, string placement) => publisher.SoftCurrencyIncome(income, total, placement);

    /// <param name="total">The balance before the change.</param>
    public void SendSoftOutcome(int outcome, int total, string placement) => publisher.SoftCurrencyOutcome(outcome, total, placement);
}
