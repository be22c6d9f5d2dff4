using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tasks;

namespace VoxelEngine.Destructions;

/// <summary>
/// Holds one object (a bomb stuck on the monster, an attack's origin) to the standing clusters inside its
/// fixation sphere: it rescans after a held cluster changes, reports after every scan, and reports once
/// when the last held cluster has gone, optionally deactivating its object first.
/// </summary>
public sealed class VoxelsJoint : Behaviour
{
    public const int FixationCollidersCount = 4;

    /// <summary>Wait after a scan and between idle checks, in game time.</summary>
    public static readonly TimeSpan FixationUpdateTimeSpan = TimeSpan.FromSeconds(0.5);

    private readonly Collider[] _overlapColliders = new Collider[FixationCollidersCount];
    private readonly List<IDestructibleCluster> _fixations = [];
    private CancellationTokenSource? _lifetimeCts;
    private bool _isDirty;

    /// <summary>Raised once when a held object finds no cluster left.</summary>
    public event Action? FixationBroken;

    /// <summary>Raised after every published scan.</summary>
    public event Action? FixationUpdated;

    /// <summary>Sphere radius in world units (not scaled).</summary>
    public float FixationRadius { get; set; } = 1f;

    /// <summary>Sphere centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public bool DisableOnFixationBreak { get; set; }

    /// <summary>The last published scan found at least one standing cluster.</summary>
    public bool IsFixed { get; private set; }

    /// <summary>The clusters the last scan found.</summary>
    public IReadOnlyList<IDestructibleCluster> Fixations => _fixations;

    /// <summary>Makes the idle loop rescan within half a second.</summary>
    public void MarkDirty() => _isDirty = true;

    protected override void OnEnable()
    {
        _lifetimeCts?.Cancel();
        _lifetimeCts?.Dispose();
        _lifetimeCts = new CancellationTokenSource();
        var token = _lifetimeCts.Token;
        FrameScheduler.Of(World).Run(() => FixationLoopAsync(token)).Forget();
    }

    protected override void OnDisable() => _lifetimeCts?.Cancel();

    protected override void OnDestroy()
    {
        _lifetimeCts?.Cancel();
        _lifetimeCts?.Dispose();
        _lifetimeCts = null;

        // The clusters outlive the held object: leave nothing of it in their events.
        ReleaseFixations();
    }

    private async Task FixationLoopAsync(CancellationToken token)
    {
        var frames = FrameScheduler.Of(World);
        float pause = (float)FixationUpdateTimeSpan.TotalSeconds;
        while (!token.IsCancellationRequested)
        {
            UpdateFixations();
            await frames.Delay(pause, DelayKind.Scaled, token);

            bool wasFixed = IsFixed;
            IsFixed = _fixations.Count > 0;
            FixationUpdated?.Invoke();
            if (wasFixed && !IsFixed)
            {
                if (DisableOnFixationBreak)
                {
                    GameObject.SetActive(false);
                }

                FixationBroken?.Invoke();
                return;
            }

            if (IsFixed)
            {
                while (!_isDirty)
                {
                    await frames.Delay(pause, DelayKind.Scaled, token);
                }
            }
        }
    }

    private void UpdateFixations()
    {
        ReleaseFixations();
        int found = PhysicsWorld.Of(World).OverlapSphereNonAlloc(Transform.TransformPoint(Center), FixationRadius, _overlapColliders, -1, QueryTriggerInteraction.UseGlobal);
        for (int i = 0; i < found; i++)
        {
            if (_overlapColliders[i].GetComponent<IDestructibleCluster>() is { IsCollapsed: false } cluster)
            {
                _fixations.Add(cluster);
            }
        }

        Array.Clear(_overlapColliders);
        foreach (var cluster in _fixations)
        {
            cluster.IntegrityChanged += HandleFixationIntegrityChange;
        }

        _isDirty = false;
    }

    private void ReleaseFixations()
    {
        foreach (var cluster in _fixations)
        {
            cluster.IntegrityChanged -= HandleFixationIntegrityChange;
        }

        _fixations.Clear();
    }

    private void HandleFixationIntegrityChange(IDestructibleCluster cluster) => _isDirty = true;
}
