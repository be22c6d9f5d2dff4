using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;
using VoxelEngine.Destructions;
using VoxelEngine.Jobs;

namespace VoxelEngine;

/// <summary>
/// A voxel model that damage spheres carve and that collapses once it has lost its share of voxels:
/// a part of a level structure, of the boss monster or of the player's vehicle. Each damage while
/// standing raises <see cref="Damaged"/> and then exactly one <see cref="IntegrityChanged"/> (from
/// the collapse when the damage brings it down). A collapsed cluster is still carved but raises no
/// more events from damage. Events are plain calls: a subscriber that throws stops the later ones.
/// As a vehicle part it hears each damage as a <see cref="VehiclePartDamage"/> right after <see cref="Damaged"/>.
/// </summary>
public sealed class DestructableVoxels : Behaviour, IDamageableCluster, ISavableCluster, ICollapseThreshold, IVehicleVoxelCluster, IVehicleVoxelPart
{
    /// <summary>Range of the random torque's magnitude given to a body created at collapse.</summary>
    public const float CollapseTorqueMin = 10f;

    public const float CollapseTorqueMax = 200f;

    private VoxelsContainer? _voxelsContainer;
    private float _collapsePercentsThresh = 50f;
    private int _destructionVoxelsCountThresh;
    private Rigidbody? _rigidbody;
    private int _voxelsCount = -1;
    private int _countedGridVersion;
    private VoxelsDamageJobsScheduler? _damageJobsScheduler;
    private RandomSource? _random;
    private Action<IDestructibleCluster>? _clusterIntegrityChanged;
    private Action<VehiclePartDamage>? _partDamaged;

    public event Action<DestructableVoxels>? IntegrityChanged;

    event Action<IDestructibleCluster>? IDestructibleCluster.IntegrityChanged
    {
        add => _clusterIntegrityChanged += value;
        remove => _clusterIntegrityChanged -= value;
    }

    public event Action<DamageEventData<IDamageData>>? Damaged;

    event Action<VehiclePartDamage>? IVehicleVoxelPart.Damaged
    {
        add => _partDamaged += value;
        remove => _partDamaged -= value;
    }

    /// <summary>The cluster's model; the container on the same object unless set.</summary>
    public VoxelsContainer VoxelsContainer
    {
        get => _voxelsContainer is { IsDestroyed: false } ? _voxelsContainer : _voxelsContainer = GetComponent<VoxelsContainer>() ?? throw new InvalidOperationException($"{this} has no voxel container.");
        set => _voxelsContainer = value;
    }

    /// <summary>The live grid of the cluster's container.</summary>
    public NativeArray3d<int> Voxels => VoxelsContainer.Data;

    /// <summary>The material the cluster is drawn with, for the debris of its carves.</summary>
    public Material? DebrisMaterial => VoxelsContainer.MeshRenderer.SharedMaterial;

    /// <summary>
    /// A collapse turns the cluster into a free rigid body, which passes through the colliders of its layer it
    /// starts in until it has fallen clear of them (<see cref="FallingClusterClearance"/>).
    /// </summary>
    public bool MakePhysicalOnCollapse { get; set; }

    /// <summary>The collider the cluster falls with.</summary>
    public DestructionColliderType DestructionCollider { get; set; } = DestructionColliderType.Box;

    /// <summary>Where the torque of a collapse comes from; a seeded one makes collapses repeatable.</summary>
    public RandomSource Random
    {
        get => _random ??= new RandomSource();
        set => _random = value;
    }

    public bool IsCollapsed { get; private set; }

    /// <summary>Null while the object has no container, so the vehicle's wear skips such a part instead of failing.</summary>
    Mesh? IVehicleVoxelPart.RenderMesh => ContainerOrNull()?.MeshFilter.SharedMesh;

    Material? IVehicleVoxelPart.Material => ContainerOrNull()?.MeshRenderer.SharedMaterial;

    /// <summary>The voxels counted when the cluster started.</summary>
    public int InitialVoxelsCount { get; private set; }

    /// <summary>True once the start-up count has been taken.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The share, in percent of <see cref="InitialVoxelsCount"/>, of voxels lost at which the cluster
    /// collapses; kept within 0..100.
    /// </summary>
    public float CollapsePercentsThresh
    {
        get => _collapsePercentsThresh;
        set
        {
            _collapsePercentsThresh = float.IsNaN(value) ? _collapsePercentsThresh : Math.Clamp(value, 0f, 100f);
            if (IsInitialized)
            {
                _destructionVoxelsCountThresh = ThresholdOf(InitialVoxelsCount);
            }
        }
    }

    /// <summary>
    /// The number of non-empty voxels, counted once and then kept up to date by the carves. A grid put in
    /// place by the container (saved damage read back) is counted again at once, while its mesh is still
    /// being rebuilt: a save taken meanwhile must see the damage, not the whole part it replaced.
    /// </summary>
    public int VoxelsCount
    {
        get
        {
            VoxelsContainer container = VoxelsContainer;
            if (_voxelsCount < 0 || _countedGridVersion != container.GridVersion)
            {
                NativeArray3d<int> data = container.Data;
                _voxelsCount = data.IsCreated ? data.Length - data.NativeArray.AsSpan().Count(0) : 0;
                _countedGridVersion = container.GridVersion;
            }

            return _voxelsCount;
        }
    }

    /// <summary>
    /// Carves the damage sphere out of the live grid, on a worker while this thread waits, lowers the
    /// count, starts a mesh rebuild without waiting for it and raises the events (or collapses). The
    /// list of removed voxels, of the given allocation kind, belongs to the caller, who frees it. A
    /// subscriber that throws faults the returned task.
    /// </summary>
    public Task<NativeList<VoxelData>> RunDamageJob<T>(T damageData, Allocator allocator)
        where T : IDamageData
    {
        VoxelsContainer container = VoxelsContainer;
        (int radius, (int X, int Y, int Z) centre) = ToGrid(container, damageData);
        _damageJobsScheduler ??= new VoxelsDamageJobsScheduler(World);
        NativeList<VoxelData> removed = _damageJobsScheduler.Run(container.Data, radius, centre, allocator).Result;
        try
        {
            AfterCarve(container, removed.Length, damageData);
            return Task.FromResult(removed);
        }
        catch (Exception e)
        {
            removed.Dispose();
            return Task.FromException<NativeList<VoxelData>>(e);
        }
    }

    /// <summary>A plain sphere of <paramref name="radius"/> world units at <paramref name="worldPoint"/>, as <see cref="RunDamageJob{T}"/>.</summary>
    public Task<NativeList<VoxelData>> RunDamageJob(Vector3 worldPoint, float radius, Allocator allocator) =>
        RunDamageJob(new BaseDamageData(worldPoint, radius), allocator);

    /// <summary>A carve on behalf of the vehicle: the cause travels with the damage event; the caller frees the list.</summary>
    Task<NativeList<VoxelData>> IVehicleVoxelPart.CarveAsync(Vector3 worldPoint, float radius, string damagerId) =>
        RunDamageJob(new Halvrick.Kestrun.DamageData(worldPoint, radius, damagerId ?? string.Empty), Allocator.Persistent);

    /// <summary>The same carve on the calling thread, appending the removed voxels to <paramref name="damagedVoxels"/>.</summary>
    public void Damage<T>(T damageData, NativeList<VoxelData> damagedVoxels)
        where T : IDamageData
    {
        VoxelsContainer container = VoxelsContainer;
        (int radius, (int X, int Y, int Z) centre) = ToGrid(container, damageData);
        int before = damagedVoxels.Length;
        new DamageVoxelsJob { Radius = radius, LocalPoint = centre, Voxels = container.Data, Result = damagedVoxels }.Execute();
        AfterCarve(container, damagedVoxels.Length - before, damageData);
    }

    /// <summary>Collapses the cluster once: a free body when it is set up to be one, then <see cref="IntegrityChanged"/>.</summary>
    public void Collapse()
    {
        if (IsCollapsed)
        {
            return;
        }

        if (MakePhysicalOnCollapse)
        {
            MakePhysical();
        }

        IsCollapsed = true;
        RaiseIntegrityChanged();
    }

    /// <summary>
    /// Restores the intact, standing cluster from its asset, on its own (the caller does not wait); a
    /// failure goes to the log of unobserved failures.
    /// </summary>
    public void Recover() => RecoverAsync().Forget();

    /// <summary>Sets <see cref="IsCollapsed"/> only: saved progress says the part had collapsed.</summary>
    public void MarkCollapsed() => IsCollapsed = true;

    /// <summary>Forgets the count (the grid was replaced) and raises <see cref="IntegrityChanged"/>.</summary>
    public void MarkDirty()
    {
        _voxelsCount = -1;
        RaiseIntegrityChanged();
    }

    /// <summary>The compressed voxel record of the live grid.</summary>
    public byte[] SerializeVoxels() => VoxelsContainer.Serialize();

    protected override void Start()
    {
        // The count needs the grid: the container reads it now if its own start has not come yet.
        // Its failures are the container's to report (its own start forgets the same task).
        _ = VoxelsContainer.Initialize();
        InitialVoxelsCount = VoxelsCount;
        _destructionVoxelsCountThresh = ThresholdOf(InitialVoxelsCount);
        IsInitialized = true;
    }

    /// <summary>Subscribers by this type first, then those through the cluster interface; a throw stops the rest.</summary>
    private void RaiseIntegrityChanged()
    {
        IntegrityChanged?.Invoke(this);
        _clusterIntegrityChanged?.Invoke(this);
    }

    private VoxelsContainer? ContainerOrNull() =>
        _voxelsContainer is { IsDestroyed: false } ? _voxelsContainer : _voxelsContainer = GetComponent<VoxelsContainer>();

    private int ThresholdOf(int initialCount) => (int)(_collapsePercentsThresh * initialCount / 100f);

    /// <summary>
    /// The sphere in grid terms. The radius is taken in the container's absolute scale along x, so a
    /// mirrored part is carved like any other; the centre is the cell the point lies in, as the
    /// meshers lay cell (x, y, z) over [x − 1, x] along each axis.
    /// </summary>
    private static (int Radius, (int X, int Y, int Z) Centre) ToGrid<T>(VoxelsContainer container, T damageData)
        where T : IDamageData
    {
        Transform transform = container.Transform;
        float scale = MathF.Abs(transform.LossyScale.X);
        int maxSide = Math.Max(container.Data.SizeX, Math.Max(container.Data.SizeY, container.Data.SizeZ));
        float cells = damageData.Radius / scale;
        int radius = float.IsNaN(cells) ? -1 : (int)Math.Clamp(MathF.Ceiling(cells), -1f, (2f * maxSide) + 1f);
        Vector3 local = transform.InverseTransformPoint(damageData.WorldPoint);
        return (radius, (CellOf(local.X), CellOf(local.Y), CellOf(local.Z)));
    }

    private static int CellOf(float coordinate) =>
        float.IsFinite(coordinate) ? (int)Math.Clamp(MathF.Floor(coordinate) + 1f, -1e6f, 1e6f) : int.MinValue / 2;

    private void AfterCarve<T>(VoxelsContainer container, int removed, T damageData)
        where T : IDamageData
    {
        if (_voxelsCount >= 0)
        {
            _voxelsCount -= removed;
        }
        else
        {
            _ = VoxelsCount;
        }

        if (!container.IsDestroyed)
        {
            container.RebuildMesh(updateMeshFilter: true, forceUpdateCollider: false).Forget();
        }

        HandleDamage(damageData);
    }

    private void HandleDamage<T>(T damageData)
        where T : IDamageData
    {
        if (IsCollapsed)
        {
            return;
        }

        bool collapses = InitialVoxelsCount - VoxelsCount >= _destructionVoxelsCountThresh;
        Damaged?.Invoke(new DamageEventData<IDamageData>(this, damageData));
        if (_partDamaged is { } partDamaged)
        {
            // A plain sphere has no cause to name; the vehicle's health then reports an empty one.
            string damagerId = damageData is Halvrick.Kestrun.DamageData { DamagerId: { } id } ? id : string.Empty;
            partDamaged(new VehiclePartDamage(this, damageData.WorldPoint, damageData.Radius, damagerId));
        }

        if (collapses)
        {
            Collapse();
        }
        else
        {
            RaiseIntegrityChanged();
        }
    }

    private void MakePhysical()
    {
        VoxelsContainer container = VoxelsContainer;
        if (GetComponentInParent<DestructableVoxelsRoot>() is { } root)
        {
            Transform.SetParent(root.Transform.Parent, worldPositionStays: true);
        }

        Collider? falling;
        if (DestructionCollider == DestructionColliderType.Box)
        {
            container.SetMeshColliderActive(false);
            Bounds bounds = container.MeshFilter.SharedMesh?.Bounds ?? default;
            var box = GameObject.AddComponent<BoxCollider>();
            box.Center = bounds.Center;
            box.Size = bounds.Size;
            falling = box;
        }
        else
        {
            container.MakeColliderConvex();
            falling = container.MeshCollider;
        }

        if (_rigidbody is not { IsDestroyed: false })
        {
            _rigidbody = GetComponent<Rigidbody>();
            if (_rigidbody is null)
            {
                _rigidbody = GameObject.AddComponent<Rigidbody>();
                float magnitude = Random.Range(CollapseTorqueMin, CollapseTorqueMax);
                _rigidbody.AddTorque(magnitude * Random.InsideUnitSphere(), ForceMode.Acceleration);
            }
        }

        // A cluster carved down to nothing still falls as one voxel's weight: a body needs some mass.
        _rigidbody.Mass = Math.Max(VoxelsCount, 1) * Constants.VoxelWeight;
        _rigidbody.WakeUp();
        if (falling is not null)
        {
            (GetComponent<FallingClusterClearance>() ?? GameObject.AddComponent<FallingClusterClearance>()).Begin(falling);
        }
    }

    private async Task RecoverAsync()
    {
        VoxelsContainer container = VoxelsContainer;
        if (IsCollapsed && MakePhysicalOnCollapse)
        {
            GetComponent<FallingClusterClearance>()?.ReleaseAll();
            if (_rigidbody is { IsDestroyed: false } body)
            {
                body.IsKinematic = true;
                GameObject.Destroy(body);
            }

            _rigidbody = null;
            if (DestructionCollider == DestructionColliderType.Box)
            {
                GameObject.Destroy(GetComponent<BoxCollider>());
                container.SetMeshColliderActive(true);
            }
        }

        await container.Reload();
        IsCollapsed = false;
        _voxelsCount = -1;
        RaiseIntegrityChanged();
    }
}
