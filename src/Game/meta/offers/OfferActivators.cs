namespace Halvrick.Meta.Offers;

/// <summary>A condition that brings back an offer that waits or has finished.</summary>
public interface IOfferActivator
{
}

/// <summary>Fires after a completed level, until the next race finish.</summary>
public sealed class LevelOfferActivator : IOfferActivator
{
    public bool ActivateOnLevelComplete { get; set; } = true;
}

/// <summary>Fires from the start of the game until its first race finish.</summary>
public sealed class SessionOfferActivator : IOfferActivator
{
    public bool ActivateOnAppStart { get; set; } = true;
}

/// <summary>Fires once its period has passed since the offer last started or was postponed.</summary>
public sealed class TimerOfferActivator : IOfferActivator
{
    private DateTime _timestamp;

    public int TimePeriodSeconds { get; set; }

    public DateTime Timestamp => _timestamp;

    public void SetTimestamp(DateTime timestamp) => _timestamp = timestamp;
}
