using Engine.Di;

namespace Halvrick.Meta.Restrictions;

/// <summary>Decides a condition through the processor of its exact kind; a list passes when every element passes.</summary>
public sealed class RestrictionsProcessor(IReadOnlyList<IRestrictionProcessor> processors) : IInitializable
{
    private readonly Dictionary<Type, IRestrictionProcessor> _processorsCache = [];

    /// <summary>Enters each processor under its kind; a second processor for a kind is a wiring error.</summary>
    public void Initialize()
    {
        foreach (var processor in processors)
        {
            _processorsCache.Add(processor.RestrictionType, processor);
        }
    }

    /// <summary>True for a missing or empty list; evaluation stops at the first definition that fails.</summary>
    public bool IsPasses(IReadOnlyList<IRestrictionDef?>? restrictions)
    {
        if (restrictions is null)
        {
            return true;
        }

        foreach (var restriction in restrictions)
        {
            if (!IsPasses(restriction))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True for a missing definition; false for a kind without a processor.</summary>
    public bool IsPasses(IRestrictionDef? restriction) =>
        restriction is null || (_processorsCache.TryGetValue(restriction.GetType(), out var processor) && processor.IsPasses(restriction));
}
