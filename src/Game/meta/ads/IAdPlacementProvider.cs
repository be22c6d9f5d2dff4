namespace Halvrick.Meta.Ads;

/// <summary>Content that brings its own advertisement placement.</summary>
public interface IAdPlacementProvider
{
    EAdPlacement Placement { get; }
}
