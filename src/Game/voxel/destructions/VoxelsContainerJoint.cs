using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Tasks;

namespace VoxelEngine.Destructions;

/// <summary>
/// Ties a structure (the <see cref="VoxelsClustersDestructionContainer"/> on the same object) to the
/// clusters of another structure. At start it anchors its own clusters inside its joint spheres and holds
/// on to the other structure's clusters there; when every cluster of either side has collapsed, or a
/// periodic scan (when switched on) no longer finds both sides inside any sphere, the joint breaks: every
/// anchor of the structure is released and collapses, and the rest falls through the structure's own logic.
/// </summary>
public sealed class VoxelsContainerJoint : Behaviour
{
    public const int CheckCollidersCount = 10;

    /// <summary>Pause of the periodic scan, in game time.</summary>
    public static readonly TimeSpan CheckConnectionDelta = TimeSpan.FromSeconds(0.5);

    private readonly List<IDestructibleCluster> _connectedClusters = [];
    private readonly List<IDestructibleCluster> _selfConnectedClusters = [];
    private Collider[] _colliders = [];
    private VoxelsClustersDestructionContainer? _container;
    private IDestructibleClusterRoot? _root;
    private CancellationTokenSource? _jointCts;
    private bool _isConnectionDirty;
    private bool _isConnectionCheckTaskRun;
    private bool _isBroken;

    /// <summary>The joint spheres; by default one of radius 0 at the object's centre.</summary>
    public JointData[] Joints { get; set; } = [new JointData(0f, System.Numerics.Vector3.Zero)];

    /// <summary>Only clusters of the structure above this one count as the other side.</summary>
    public bool ParentOnlyMode { get; set; } = true;

    /// <summary>
    /// The engine flags; whether the periodic connection scan runs is theirs to say (off when no settings
    /// object asks for it). Read when a joined cluster changes.
    /// </summary>
    [Inject(Optional = true)]
    public VoxelEngineConfig Config { get; set; } = VoxelEngineConfig.Default;

    public bool IsInitialized { get; private set; }

    public bool IsBroken => _isBroken;

    /// <summary>The other side's clusters this joint holds on to, once per meeting.</summary>
    public IReadOnlyList<IDestructibleCluster> ConnectedClusters => _connectedClusters;

    /// <summary>The own clusters this joint anchors, once per meeting.</summary>
    public IReadOnlyList<IDestructibleCluster> SelfConnectedClusters => _selfConnectedClusters;

    /// <summary>Joins at every sphere: anchors the own clusters found there and holds on to the other side's.</summary>
    public void FixJoint()
    {
        if (_colliders.Length == 0)
        {
            _colliders = new Collider[CheckCollidersCount];
        }

        var other = ParentOnlyMode ? ParentStructure() : null;
        foreach (var joint in Joints)
        {
            int found = Query(joint);
            for (int i = 0; i < found; i++)
            {
                var cluster = _colliders[i].GetComponent<IDestructibleCluster>();
                if (cluster is null)
                {
                    continue;
                }

                if (_container?.GetClusterConnections(cluster) is { } own)
                {
                    own.IsFixed = true;
                    _selfConnectedClusters.Add(cluster);
                    cluster.IntegrityChanged += HandleSelfConnectionIntegrityChange;
                }
                else if (!ParentOnlyMode || (other is not null && other.ContainsCluster(cluster)))
                {
                    _connectedClusters.Add(cluster);
                    cluster.IntegrityChanged += HandleConnectionIntegrityChange;
                }
            }

            Array.Clear(_colliders);
        }
    }

    protected override void Start()
    {
        _jointCts = new CancellationTokenSource();
        _container = GetComponent<VoxelsClustersDestructionContainer>();
        _root = GetComponentInParent<IDestructibleClusterRoot>();
        var token = _jointCts.Token;
        FrameScheduler.Of(World).Run(() => JoinAsync(token)).Forget();
    }

    protected override void OnDestroy()
    {
        CancelJoint();
        Unsubscribe();
    }

    private async Task JoinAsync(CancellationToken token)
    {
        if (_root is not null)
        {
            var frames = FrameScheduler.Of(World);
            while (!_root.IsInitialized)
            {
                await frames.NextFrame(token);
            }
        }

        FixJoint();
        IsInitialized = true;
    }

    private void HandleConnectionIntegrityChange(IDestructibleCluster cluster) =>
        HandleChange(cluster, _connectedClusters, HandleConnectionIntegrityChange);

    private void HandleSelfConnectionIntegrityChange(IDestructibleCluster cluster) =>
        HandleChange(cluster, _selfConnectedClusters, HandleSelfConnectionIntegrityChange);

    private void HandleChange(IDestructibleCluster cluster, List<IDestructibleCluster> side, Action<IDestructibleCluster> handler)
    {
        if (cluster.IsCollapsed)
        {
            cluster.IntegrityChanged -= handler;
            side.Remove(cluster);
        }

        if (side.Count == 0)
        {
            BreakJoint();
            return;
        }

        _isConnectionDirty = true;
        if (Config.RunJointsCheckTask && !_isConnectionCheckTaskRun && _jointCts is { } cts)
        {
            _isConnectionCheckTaskRun = true;
            var token = cts.Token;
            FrameScheduler.Of(World).Run(() => CheckConnectionAsync(token)).Forget();
        }
    }

    private void BreakJoint()
    {
        if (_isBroken)
        {
            return;
        }

        _isBroken = true;
        Unsubscribe();
        _container?.BreakFixedConnections();
        CancelJoint();
    }

    /// <summary>
    /// Once a joined cluster has changed, looks (one sphere per frame) for a sphere that still holds a
    /// standing cluster of both sides; breaks the joint when none does.
    /// </summary>
    private async Task CheckConnectionAsync(CancellationToken token)
    {
        var frames = FrameScheduler.Of(World);
        var other = ParentOnlyMode ? ParentStructure() : null;
        float pause = (float)CheckConnectionDelta.TotalSeconds;
        while (!token.IsCancellationRequested)
        {
            if (!_isConnectionDirty)
            {
                await frames.Delay(pause, DelayKind.Scaled, token);
                continue;
            }

            _isConnectionDirty = false;
            await frames.NextFrame(token);
            bool valid = false;
            foreach (var joint in Joints)
            {
                valid = SphereHoldsBothSides(joint, other);
                if (valid)
                {
                    break;
                }

                await frames.NextFrame(token);
            }

            if (token.IsCancellationRequested)
            {
                return;
            }

            if (!valid)
            {
                BreakJoint();
                return;
            }

            await frames.Delay(pause, DelayKind.Scaled, token);
        }
    }

    private bool SphereHoldsBothSides(JointData joint, VoxelsClustersDestructionContainer? other)
    {
        int found = Query(joint);
        bool own = false;
        bool otherSide = false;
        for (int i = 0; i < found; i++)
        {
            var cluster = _colliders[i].GetComponent<IDestructibleCluster>();
            if (cluster is null || !cluster.IsAlive || cluster.IsCollapsed)
            {
                continue;
            }

            if (_container?.ContainsCluster(cluster) == true)
            {
                own = true;
            }
            else if (other is null || other.ContainsCluster(cluster))
            {
                otherSide = true;
            }
        }

        Array.Clear(_colliders);
        return own && otherSide;
    }

    private int Query(JointData joint)
    {
        if (_colliders.Length == 0)
        {
            _colliders = new Collider[CheckCollidersCount];
        }

        var center = Transform.TransformPoint(joint.Center);
        float radius = joint.Radius * Transform.LossyScale.X;
        return PhysicsWorld.Of(World).OverlapSphereNonAlloc(center, radius, _colliders, -1, QueryTriggerInteraction.Ignore);
    }

    private VoxelsClustersDestructionContainer? ParentStructure() =>
        Transform.Parent?.GameObject.GetComponentInParent<VoxelsClustersDestructionContainer>();

    private void Unsubscribe()
    {
        foreach (var cluster in _connectedClusters)
        {
            cluster.IntegrityChanged -= HandleConnectionIntegrityChange;
        }

        foreach (var cluster in _selfConnectedClusters)
        {
            cluster.IntegrityChanged -= HandleSelfConnectionIntegrityChange;
        }
    }

    private void CancelJoint()
    {
        if (_jointCts is null)
        {
            return;
        }

        _jointCts.Cancel();
        _jointCts.Dispose();
        _jointCts = null;
    }
}
