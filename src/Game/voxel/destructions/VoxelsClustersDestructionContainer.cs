using Engine.Core;
using Engine.Tasks;
using VoxelEngine.Jobs;

namespace VoxelEngine.Destructions;

/// <summary>
/// Keeps a structure's connection graph up to date while its clusters are damaged. Some time after a
/// damage a cluster found in pieces collapses whole, a cluster that no longer touches a neighbour loses
/// its link to it, and every standing cluster that can then no longer reach an anchored one through
/// standing clusters collapses 200 ms after the check that finds it, so a cut-off part falls ring by ring
/// outward from the break. All waits are in game time on the frame loop; the voxel tests run on workers.
/// </summary>
public sealed class VoxelsClustersDestructionContainer : Behaviour
{
    /// <summary>Wait before a cluster cut off from every anchor collapses.</summary>
    public const int ClusterDestructionDelayMilliseconds = 200;

    private readonly List<IDestructibleCluster> _integrityCheckQueue = [];
    private readonly List<IDestructibleCluster> _connectionsCheckQueue = [];
    private readonly HashSet<IDestructibleCluster> _processedClusters = new(ReferenceEqualityComparer.Instance);
    private CancellationTokenSource? _lifetimeCts;
    private bool _subscribed;

    /// <summary>Seconds of game time between a damage and the updates it starts.</summary>
    public float ConnectionsUpdateDelay { get; set; } = 0.5f;

    public bool UpdateConnectionsInRuntime { get; set; } = true;

    public bool UpdateIntegrityInRuntime { get; set; } = true;

    /// <summary>The connection graph, one node per cluster.</summary>
    public ClustersConnectionData[]? Connections { get; set; }

    /// <summary>The contact test of two clusters; tests put a gate of their own here to order the answers.</summary>
    internal Func<IDestructibleCluster, IDestructibleCluster, Task<bool>>? TouchTest { get; set; }

    /// <summary>The integrity test of a cluster; replaceable like <see cref="TouchTest"/>.</summary>
    internal Func<IDestructibleCluster, Task<bool>>? IntactTest { get; set; }

    /// <summary>The first node whose cluster is <paramref name="cluster"/>; none when there is none.</summary>
    public ClustersConnectionData? GetClusterConnections(IDestructibleCluster? cluster)
    {
        if (cluster is null || Connections is null)
        {
            return null;
        }

        foreach (var node in Connections)
        {
            if (node is not null && ReferenceEquals(node.Root, cluster))
            {
                return node;
            }
        }

        return null;
    }

    public bool ContainsCluster(IDestructibleCluster? cluster) => GetClusterConnections(cluster) is not null;

    /// <summary>True when <paramref name="a"/> has a node that lists <paramref name="b"/>.</summary>
    public bool IsNeighbours(IDestructibleCluster a, IDestructibleCluster b) =>
        GetClusterConnections(a) is { } node && node.Connections.Contains(b);

    /// <summary>Releases every anchor, in graph order, and collapses its cluster: what a breaking joint does.</summary>
    public void BreakFixedConnections()
    {
        if (Connections is null)
        {
            return;
        }

        foreach (var node in Connections)
        {
            if (node is { IsFixed: true })
            {
                node.IsFixed = false;
                node.Root?.Collapse();
            }
        }
    }

    /// <summary>
    /// Takes the anchor off a cluster that no longer stands on what anchored it; every standing cluster,
    /// itself included, that then reaches no other anchor collapses as a cut-off one does. A cluster that
    /// is no anchor is left alone.
    /// </summary>
    public void ReleaseAnchor(IDestructibleCluster cluster)
    {
        if (GetClusterConnections(cluster) is not { IsFixed: true } node)
        {
            return;
        }

        node.IsFixed = false;
        CheckCluster(cluster);
        CheckStructure(node);
    }

    protected override void Start()
    {
        _lifetimeCts = new CancellationTokenSource();
        var neighboursScheduler = new CheckClustersConnectionJobsScheduler(World);
        var integrityJobsScheduler = new VoxelsIntegrityJobsScheduler(World);
        TouchTest ??= (a, b) => neighboursScheduler.Run(a, b, false);

        // The count is read as the test starts, the grid copied with it.
        IntactTest ??= c => integrityJobsScheduler.Run(c.Voxels, c.VoxelsCount);
        var token = _lifetimeCts.Token;
        StartFlow(() => InitializeAsync(token));
    }

    protected override void OnDestroy()
    {
        if (_lifetimeCts is not null)
        {
            _lifetimeCts.Cancel();
            _lifetimeCts.Dispose();
            _lifetimeCts = null;
        }

        if (_subscribed && Connections is not null)
        {
            foreach (var node in Connections)
            {
                if (node?.Root is { } cluster)
                {
                    cluster.IntegrityChanged -= HandleClusterDamage;
                }
            }
        }

        _subscribed = false;
    }

    private async Task InitializeAsync(CancellationToken token)
    {
        // The joint sets the anchors; no integrity logic may run before it has.
        if (GetComponent<VoxelsContainerJoint>() is { } joint)
        {
            var frames = FrameScheduler.Of(World);
            while (!joint.IsInitialized)
            {
                await frames.NextFrame(token);
            }
        }

        if (token.IsCancellationRequested || Connections is null)
        {
            return;
        }

        foreach (var node in Connections)
        {
            if (node?.Root is not { } cluster)
            {
                Log.Error("Connection root is null: " + GameObject.Name);
                continue;
            }

            cluster.IntegrityChanged += HandleClusterDamage;
        }

        _subscribed = true;
    }

    private void HandleClusterDamage(IDestructibleCluster cluster)
    {
        if (cluster.IsCollapsed)
        {
            CheckStructure(GetClusterConnections(cluster));
            return;
        }

        if (_lifetimeCts is not { } lifetime)
        {
            return;
        }

        if (UpdateConnectionsInRuntime && !_connectionsCheckQueue.Contains(cluster))
        {
            StartFlow(() => UpdateConnectionsAsync(cluster, lifetime.Token));
        }

        if (UpdateIntegrityInRuntime && !_integrityCheckQueue.Contains(cluster))
        {
            StartFlow(() => UpdateIntegrityAsync(cluster, lifetime.Token));
        }
    }

    private async Task UpdateIntegrityAsync(IDestructibleCluster cluster, CancellationToken token)
    {
        _integrityCheckQueue.Add(cluster);
        await FrameScheduler.Of(World).Delay(ConnectionsUpdateDelay, DelayKind.Scaled, token);
        _integrityCheckQueue.Remove(cluster);
        bool intact = await IntactTest!(cluster);
        if (!token.IsCancellationRequested && !intact)
        {
            cluster.Collapse();
        }
    }

    private async Task UpdateConnectionsAsync(IDestructibleCluster cluster, CancellationToken token)
    {
        _connectionsCheckQueue.Add(cluster);
        await FrameScheduler.Of(World).Delay(ConnectionsUpdateDelay, DelayKind.Scaled, token);
        try
        {
            await UpdateLinksAsync(cluster, token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A failed test must not leave the cluster queued for good: later damage tries again.
            _connectionsCheckQueue.Remove(cluster);
            throw;
        }

        if (!token.IsCancellationRequested)
        {
            _connectionsCheckQueue.Remove(cluster);
        }
    }

    /// <summary>
    /// Tests the cluster against each neighbour, last to first, one at a time, and drops the links that no
    /// longer touch. The neighbour is taken before the test is awaited and its link removed by identity,
    /// since the list may change while the test runs.
    /// </summary>
    private async Task UpdateLinksAsync(IDestructibleCluster cluster, CancellationToken token)
    {
        var node = GetClusterConnections(cluster);
        if (node is null)
        {
            return;
        }

        List<IDestructibleCluster>? unlinked = null;
        int i = node.Connections.Count;
        while (true)
        {
            i--;
            if (i < 0 || cluster.IsCollapsed)
            {
                break;
            }

            if (i >= node.Connections.Count || node.Connections[i] is not { } neighbour || !Exists(neighbour) || neighbour.IsCollapsed)
            {
                continue;
            }

            bool touching = await TouchTest!(cluster, neighbour);
            if (token.IsCancellationRequested)
            {
                return;
            }

            if (!touching)
            {
                node.Connections.Remove(neighbour);
                GetClusterConnections(neighbour)?.Connections.Remove(cluster);
                (unlinked ??= []).Add(neighbour);
            }
        }

        CheckStructure(node);

        // The structure check only looks at the neighbours still listed: a neighbour just unlinked, and the
        // cluster itself, may have lost their last way to an anchor through this very link.
        if (unlinked is not null)
        {
            foreach (var neighbour in unlinked)
            {
                CheckCluster(neighbour);
            }
        }

        CheckCluster(cluster);
    }

    /// <summary>Starts the delayed collapse of every standing neighbour of the node that reaches no anchor.</summary>
    private void CheckStructure(ClustersConnectionData? node)
    {
        if (node is null)
        {
            return;
        }

        foreach (var neighbour in node.Connections)
        {
            CheckCluster(neighbour);
        }
    }

    private void CheckCluster(IDestructibleCluster? cluster)
    {
        if (cluster is null || !Exists(cluster) || cluster.IsCollapsed || _lifetimeCts is not { } lifetime)
        {
            return;
        }

        _processedClusters.Clear();
        _processedClusters.Add(cluster);
        if (!HasAnchor(cluster))
        {
            StartFlow(() => CollapseLaterAsync(cluster, lifetime.Token));
        }
    }

    /// <summary>Depth first through standing clusters, each visited once.</summary>
    private bool HasAnchor(IDestructibleCluster cluster)
    {
        var node = GetClusterConnections(cluster);
        if (node is null)
        {
            return false;
        }

        if (node.IsFixed)
        {
            return true;
        }

        foreach (var neighbour in node.Connections)
        {
            if (neighbour is null || !Exists(neighbour) || neighbour.IsCollapsed || !_processedClusters.Add(neighbour))
            {
                continue;
            }

            if (HasAnchor(neighbour))
            {
                return true;
            }
        }

        return false;
    }

    private async Task CollapseLaterAsync(IDestructibleCluster cluster, CancellationToken token)
    {
        await FrameScheduler.Of(World).Delay(ClusterDestructionDelayMilliseconds / 1000f, DelayKind.Scaled, token);
        if (!token.IsCancellationRequested)
        {
            cluster.Collapse();
        }
    }

    private static bool Exists(IDestructibleCluster cluster) => cluster.IsAlive;

    /// <summary>
    /// Fire and forget on the frame loop: a cluster may report from outside a frame (a loading flow, a
    /// tool), and the waits must still resume on the loop's turn, not wherever the caller's context says.
    /// </summary>
    private void StartFlow(Func<Task> flow) => FrameScheduler.Of(World).Run(flow).Forget();
}
