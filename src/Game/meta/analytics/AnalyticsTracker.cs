using Publisher;

namespace Halvrick.Meta.Analytics;

/// <summary>The game's one way to the publisher's analytics: each game event becomes one publisher call.</summary>
public sealed class AnalyticsTracker(IAnalyticsSdk publisher)
{
    /// <summary>Sent once, as the last step of the start-up.</summary>
    public void SendApplicationLoaded() => publisher.ApplicationLoaded();
}
