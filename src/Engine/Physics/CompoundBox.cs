using System.Numerics;

namespace Engine.Physics;

/// <summary>One box of a <see cref="CompoundBoxCollider"/>, named by a key the owner chooses (a voxel cell, a run of cells).</summary>
public readonly record struct CompoundBox(int Key, Vector3 Center, Vector3 Size);
