using System.Numerics;

namespace VoxelEngine;

/// <summary>A plain damage sphere, as the vehicle's contacts carve them.</summary>
public readonly record struct BaseDamageData(Vector3 WorldPoint, float Radius) : IDamageData;
