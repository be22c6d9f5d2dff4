using System.Numerics;

namespace Engine.Rendering;

/// <summary>One sub-mesh drawn with one material at a world matrix; <see cref="ViewMask"/> has a bit per view that sees it.</summary>
public readonly record struct MeshDraw(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, int Layer, uint ViewMask);
