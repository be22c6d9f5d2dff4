using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Rendering;
using VoxelEngine;

namespace Halvrick.Vehicles;

/// <summary>
/// One destructible voxel part of the vehicle as its health and its wear use it: it reports the damage
/// carved into it, can be carved, falls apart when the vehicle is destroyed and is rebuilt on repair.
/// </summary>
public interface IVehicleVoxelPart
{
    /// <summary>Raised for each damage the part takes while it stands.</summary>
    event Action<VehiclePartDamage>? Damaged;

    Transform Transform { get; }

    /// <summary>The part's current render mesh, in the space of <see cref="Transform"/>; null before it has one.</summary>
    Mesh? RenderMesh { get; }

    /// <summary>The material its voxels are drawn with, for the debris of a carve.</summary>
    Material? Material { get; }

    /// <summary>Carves a sphere out of the part and hands back the removed voxels, which the caller frees.</summary>
    Task<NativeList<VoxelData>> CarveAsync(Vector3 worldPoint, float radius, string damagerId);

    /// <summary>Breaks the part loose (once); it may then carry a rigid body of its own.</summary>
    void Collapse();

    /// <summary>Restores the part from its model; may finish on a later frame.</summary>
    void Recover();
}
