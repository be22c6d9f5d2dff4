using System.Numerics;

namespace VoxelEngine;

/// <summary>A damage sphere: where it is centred in world space and how far it reaches in world units.</summary>
public interface IDamageData
{
    Vector3 WorldPoint { get; }

    float Radius { get; }
}
