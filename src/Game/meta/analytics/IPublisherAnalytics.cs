namespace Halvrick.Meta.Analytics;

/// <summary>The publisher's analytics calls that the game makes.</summary>
public interface IPublisherAnalytics
{
    void ApplicationLoaded();
}
