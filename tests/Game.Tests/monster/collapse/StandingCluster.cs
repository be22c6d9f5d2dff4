using Engine.Core;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Monster.Collapse;

/// <summary>A cluster that only knows whether it stands, and when (in game time) it fell.</summary>
internal sealed class StandingCluster : Behaviour, IDestructibleCluster
{
    public event Action<IDestructibleCluster>? IntegrityChanged;

    public bool IsCollapsed { get; private set; }

    public int VoxelsCount => IsCollapsed ? 0 : 1;

    public NativeArray3d<int> Voxels => default;

    public float? CollapsedAt { get; private set; }

    public void Collapse()
    {
        if (IsCollapsed)
        {
            return;
        }

        IsCollapsed = true;
        CollapsedAt = World.Time.TimeSinceStart;
        IntegrityChanged?.Invoke(this);
    }
}
