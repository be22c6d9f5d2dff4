/*
 * Decides whether an offer may come back by asking its activators one after another until one
 * passes. OfferActivatorsProcessor looks up the processor for an activator's exact type, and that
 * processor answers from its own state or from the clock. Initialize has to run before the checks,
 * and completed levels and finished races must be reported, since the level and session processors
 * change only through those calls.
 */
using Engine.Di;

namespace Halvrick.Meta.Offers;

/// <summary>Decides the activators of one kind.</summary>
public interface IOfferActivatorProcessor
{
    Type ActivatorType { get; }

    bool IsPasses(IOfferActivator? activator);
}

public sealed class LevelOfferActivatorProcessor : IOfferActivatorProcessor
{
    /// <summary>
    /// Checking does not clear this, so several offers can pass on the same completion.
    /// </summary>
    private bool _justCompleted;

    public Type ActivatorType => typeof(LevelOfferActivator);

    public bool IsPasses(IOfferActivator? activator) => activator is LevelOfferActivator && _justCompleted;

    public void OnLevelCompleted() => _justCompleted = true;

    /// <summary>
    /// A finish reported after the level completion wipes it, so level activators pass only if the
    /// completion is reported last.
    /// </summary>
    public void OnRaceFinished() => _justCompleted = false;
}

public sealed class SessionOfferActivatorProcessor : IOfferActivatorProcessor
{
    private bool _isActivated;

    public Type ActivatorType => typeof(SessionOfferActivator);

    public bool IsPasses(IOfferActivator? activator) => !_isActivated;

    public void OnRaceFinished() => _isActivated = true;
}

public sealed class TimerOfferActivatorProcessor(TimeProvider? clock = null) : IOfferActivatorProcessor
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    public Type ActivatorType => typeof(TimerOfferActivator);

    /// <summary>
    /// The comparison is strict: from 12:00:00 with a period of 3600 seconds, 13:00:00 exactly
    /// still fails. ToUniversalTime treats a time of unspecified kind as local.
    /// </summary>
    public bool IsPasses(IOfferActivator? activator) =>
        activator is TimerOfferActivator timer
        && _clock.GetUtcNow().UtcDateTime > timer.Timestamp.ToUniversalTime().AddSeconds(timer.TimePeriodSeconds);
}

/// <summary>Asks an offer's activators through the processor of each one's exact kind.</summary>
public sealed class OfferActivatorsProcessor(IReadOnlyList<IOfferActivatorProcessor> processors) : IInitializable
{
    private readonly Dictionary<Type, IOfferActivatorProcessor> _processorsCache = [];

    public void Initialize()
    {
        foreach (var processor in processors)
        {
            // Add throws on a second processor for the same type, and also when Initialize runs
            // twice.
            _processorsCache.Add(processor.ActivatorType, processor);
        }
    }

    public void OnLevelComplete()
    {
        foreach (var processor in processors.OfType<LevelOfferActivatorProcessor>())
        {
            processor.OnLevelCompleted();
        }
    }

    public void OnRaceFinish()
    {
        foreach (var processor in processors)
        {
            switch (processor)
            {
                case LevelOfferActivatorProcessor level:
                    level.OnRaceFinished();
                    break;
                case SessionOfferActivatorProcessor session:
                    session.OnRaceFinished();
                    break;
            }
        }
    }

    /// <summary>False for a missing or empty list; the first activator that passes becomes the offer's last activator.</summary>
    public bool IsPasses(IReadOnlyList<IOfferActivator?>? activators, OfferData? data)
    {
        if (activators is not { Count: > 0 })
        {
            return false;
        }

        foreach (var activator in activators)
        {
            if (activator is TimerOfferActivator timer && data is not null)
            {
                // Set before the check because the timer processor reads the time from the
                // activator; without offer data the activator keeps its earlier one.
                timer.SetTimestamp(data.FirstShowTime);
            }

            if (IsPasses(activator))
            {
                if (data is not null)
                {
                    // An empty entry passes too, so this can store null; when nothing passes, the
                    // earlier value stays.
                    data.LastActivator = activator;
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>An empty entry passes; a kind without a processor does not.</summary>
    public bool IsPasses(IOfferActivator? activator) =>
        activator is null || (_processorsCache.TryGetValue(activator.GetType(), out var processor) && processor.IsPasses(activator));
}
