using System.Numerics;
using Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collider from a triangle mesh (vertices and indices), or the convex hull of its points when
/// <see cref="Convex"/> is set. Triangle meshes are for static or kinematic bodies; they give no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private PhysicsMeshData _data = PhysicsMeshData.Empty;

    public PhysicsMeshData Data => _data;

    public bool HasMesh => !_data.IsEmpty;

    public bool Convex
    {
        get => _data.IsConvex;
        set
        {
            if (value != _data.IsConvex)
            {
                _data = _data.WithConvex(value);
                Invalidate();
            }
        }
    }

    /// <summary>Cooks and uses a mesh now, on the calling thread.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices) => SetMesh(PhysicsMeshData.Bake(vertices, indices, Convex));

    /// <summary>Uses mesh data cooked earlier (see <see cref="PhysicsMeshData.Bake"/>); none clears the mesh.</summary>
    public void SetMesh(PhysicsMeshData? data)
    {
        _data = data ?? PhysicsMeshData.Empty;
        Invalidate();
    }

    public void ClearMesh() => SetMesh((PhysicsMeshData?)null);

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        if (_data.IsEmpty)
        {
            return;
        }

        if (_data.IsConvex)
        {
            var points = new Jitter2.LinearMath.JVector[_data.HullPoints.Length];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = _data.HullPoints[i] * placement.Scale;
            }

            var cloud = new PointCloudShape(points);
            into.Add(new ColliderShape(this, cloud, placement.Offset, placement.RotationMatrix, hasMass: true));
            return;
        }

        var mesh = _data.MeshAtScale(placement.Scale);
        if (mesh is null)
        {
            return;
        }

        var triangles = mesh.Indices.Length;
        for (var i = 0; i < triangles; i++)
        {
            if (placement.OnStaticBody)
            {
                into.Add(new MeshTriangleShape(this, mesh, i));
            }
            else
            {
                into.Add(new ColliderShape(this, new TriangleShape(mesh, i), placement.Offset, placement.RotationMatrix, hasMass: false));
            }
        }
    }

    protected override bool TryGetLocalBounds(out Bounds bounds)
    {
        bounds = _data.Bounds;
        return !_data.IsEmpty;
    }
}
