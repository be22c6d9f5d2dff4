namespace Publisher;

/// <summary>How a shown (or refused) advertisement ended.</summary>
public enum AdOutcome
{
    /// <summary>Watched to the end; a rewarded ad earns its reward.</summary>
    Viewed,

    /// <summary>Closed before the end; a rewarded ad earns nothing.</summary>
    Skipped,

    /// <summary>Not shown, or broken off by the publisher.</summary>
    Failed,
}
