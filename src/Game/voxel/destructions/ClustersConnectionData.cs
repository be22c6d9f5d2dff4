namespace VoxelEngine.Destructions;

/// <summary>
/// One node of a structure's connection graph: a cluster, whether it is anchored, and the clusters that
/// touch it. The graph is authored symmetric (B in A's list when A is in B's); removing a link keeps it so.
/// </summary>
[Serializable]
public sealed class ClustersConnectionData
{
    public ClustersConnectionData(IDestructibleCluster? rootCluster)
    {
        Root = rootCluster;
    }

    public IDestructibleCluster? Root { get; }

    public bool IsFixed { get; set; }

    public List<IDestructibleCluster> Connections { get; } = [];
}
