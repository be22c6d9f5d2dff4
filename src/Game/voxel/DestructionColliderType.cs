namespace VoxelEngine;

/// <summary>The collider a cluster falls with once it has collapsed.</summary>
public enum DestructionColliderType : byte
{
    /// <summary>The cluster's collider becomes the convex hull of its mesh.</summary>
    ConvexMesh = 0,

    /// <summary>One box around the cluster's mesh replaces its collider.</summary>
    Box = 1,
}
