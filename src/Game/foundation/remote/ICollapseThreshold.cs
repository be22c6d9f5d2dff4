namespace Halvrick.Remote;

/// <summary>A destructible part of a monster with the share of voxels below which it collapses.</summary>
public interface ICollapseThreshold
{
    float CollapsePercentsThresh { get; set; }
}
