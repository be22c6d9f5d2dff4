/*
 * Adapts the DestructableVoxels on the same object so that vehicle code can treat it as a cluster
 * and as a part. Queries, carving, collapse and recovery are forwarded to that component, while
 * its two events are raised again with this object as the sender. Damage is relayed from Awake
 * until OnDestroy, but integrity changes are relayed only while someone listens.
 */
using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Rendering;
using VoxelEngine;
using VoxelEngine.Destructions;
using VoxelDamage = Halvrick.Kestrun.DamageData;

namespace Halvrick.Vehicles.Templates;

/// <summary>
/// Shows the destructible voxels on its object to the vehicle as one of its parts: the vehicle's
/// feedback finds its clusters, and its health and wear their parts, through this face.
/// </summary>
public sealed class VehicleVoxelCluster : Behaviour, IVehicleVoxelCluster, IVehicleVoxelPart
{
    private DestructableVoxels? _voxels;
    private Action<IDestructibleCluster>? _integrityChanged;
    /// <summary>
    /// The instance subscribed to in Awake, kept apart from _voxels so that OnDestroy detaches from
    /// that same one without a lookup that could throw.
    /// </summary>
    private DestructableVoxels? _damageSource;

    public event Action<IDestructibleCluster>? IntegrityChanged
    {
        add
        {
            // Only the first listener hooks the inner event; hooking it for each one would make
            // RelayIntegrity run several times per change.
            if (_integrityChanged is null)
            {
                ((IDestructibleCluster)Voxels).IntegrityChanged += RelayIntegrity;
            }

            _integrityChanged += value;
        }

        remove
        {
            _integrityChanged -= value;
            // Once the last listener has gone the inner hook is dropped, unless the voxels are
            // already destroyed.
            if (_integrityChanged is null && _voxels is { IsDestroyed: false })
            {
                ((IDestructibleCluster)_voxels).IntegrityChanged -= RelayIntegrity;
            }
        }
    }

    public event Action<VehiclePartDamage>? Damaged;

    /// <summary>
    /// Looked up on first use and again if the cached component has been destroyed; throws when the
    /// object has none.
    /// </summary>
    public DestructableVoxels Voxels => _voxels is { IsDestroyed: false } ? _voxels : _voxels = GetComponent<DestructableVoxels>()
        ?? throw new InvalidOperationException($"{this} has no destructible voxels beside it.");

    public bool IsInitialized => Voxels.IsInitialized;

    public bool IsCollapsed => Voxels.IsCollapsed;

    public int VoxelsCount => Voxels.VoxelsCount;

    NativeArray3d<int> IDestructibleCluster.Voxels => Voxels.Voxels;

    public Mesh? RenderMesh => Voxels.VoxelsContainer.MeshFilter.SharedMesh;

    public Material? Material => Voxels.DebrisMaterial;

    public Task<NativeList<VoxelData>> CarveAsync(Vector3 worldPoint, float radius, string damagerId) =>
        Voxels.RunDamageJob(new VoxelDamage(worldPoint, radius, damagerId), Allocator.Persistent);

    public void Collapse() => Voxels.Collapse();

    public void Recover() => Voxels.Recover();

    protected override void Awake()
    {
        // Every carve of the part, whoever made it, reaches the vehicle's health as a part damage.
        _damageSource = Voxels;
        _damageSource.Damaged += RelayDamage;
    }

    protected override void OnDestroy()
    {
        if (_damageSource is not null)
        {
            _damageSource.Damaged -= RelayDamage;
        }
    }

    /// <summary>
    /// Passes this object on instead of the inner cluster, so listeners can match the sender to the
    /// part they subscribed to.
    /// </summary>
    private void RelayIntegrity(IDestructibleCluster cluster) => _integrityChanged?.Invoke(this);

    private void RelayDamage(DamageEventData<IDamageData> data)
    {
        // Damage data of another type carries no damager id here, so it is reported with an empty
        // one.
        var damagerId = data.DamageData is VoxelDamage named ? named.DamagerId : "";
        Damaged?.Invoke(new VehiclePartDamage(this, data.DamageData.WorldPoint, data.DamageData.Radius, damagerId));
    }
}
