using Engine.Core;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Halvrick.Vehicles.Templates;

/// <summary>
/// Shows the destructible voxels on its object to the vehicle as one of its parts: the vehicle's
/// feedback and wear find their parts through this face.
/// </summary>
public sealed class VehicleVoxelCluster : Component, IVehicleVoxelCluster
{
    private DestructableVoxels? _voxels;
    private Action<IDestructibleCluster>? _integrityChanged;

    public event Action<IDestructibleCluster>? IntegrityChanged
    {
        add
        {
            if (_integrityChanged is null)
            {
                ((IDestructibleCluster)Voxels).IntegrityChanged += Relay;
            }

            _integrityChanged += value;
        }

        remove
        {
            _integrityChanged -= value;
            if (_integrityChanged is null && _voxels is { IsDestroyed: false })
            {
                ((IDestructibleCluster)_voxels).IntegrityChanged -= Relay;
            }
        }
    }

    public DestructableVoxels Voxels => _voxels is { IsDestroyed: false } ? _voxels : _voxels = GetComponent<DestructableVoxels>()
        ?? throw new InvalidOperationException($"{this} has no destructible voxels beside it.");

    public bool IsInitialized => Voxels.IsInitialized;

    public bool IsCollapsed => Voxels.IsCollapsed;

    public int VoxelsCount => Voxels.VoxelsCount;

    NativeArray3d<int> IDestructibleCluster.Voxels => Voxels.Voxels;

    public void Collapse() => Voxels.Collapse();

    private void Relay(IDestructibleCluster cluster) => _integrityChanged?.Invoke(this);
}
