namespace VoxelEngine.Destructions;

/// <summary>The object that groups clusters in its hierarchy; initialized once every one of them has loaded its grid.</summary>
public interface IDestructibleClusterRoot
{
    bool IsInitialized { get; }
}
