using System.Numerics;

namespace VoxelEngine.Destructions;

/// <summary>One joint sphere: its radius (scaled with the joint's object) and its centre in that object's local space.</summary>
public readonly record struct JointData(float Radius, Vector3 Center);
