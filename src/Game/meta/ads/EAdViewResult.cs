namespace Halvrick.Meta.Ads;

/// <summary>How a rewarded advertisement ended for the screen that asked for it.</summary>
public enum EAdViewResult
{
    Viewed = 0,
    Skipped = 1,
    Failed = 2,
}
