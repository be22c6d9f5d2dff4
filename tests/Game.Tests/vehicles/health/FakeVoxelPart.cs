using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Vehicles;
using VoxelEngine;

namespace Game.Tests.Vehicles.Health;

/// <summary>
/// A vehicle part that, like a physical cluster, leaves the vehicle with a body of its own when it
/// collapses, and records every carve it is asked for.
/// </summary>
internal sealed class FakeVoxelPart : Behaviour, IVehicleVoxelPart
{
    private readonly List<NativeList<VoxelData>> _handedOut = [];

    public event Action<VehiclePartDamage>? Damaged;

    public int Collapses { get; private set; }

    public int Recovers { get; private set; }

    public bool IsCollapsed { get; private set; }

    public Mesh? RenderMesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>How many voxels each carve removes.</summary>
    public int VoxelsPerCarve { get; set; } = 2;

    /// <summary>Carves after this many fail, as on a cluster destroyed mid-pass.</summary>
    public int FailAfter { get; set; } = int.MaxValue;

    public List<(Vector3 Centre, float Radius, string DamagerId)> Carves { get; } = [];

    /// <summary>Whether every list this part handed out was freed by its taker.</summary>
    public bool AllListsFreed => _handedOut.All(l => !l.IsCreated);

    /// <summary>A mesh of <paramref name="vertexCount"/> vertices at (i, 0, 0).</summary>
    public void GiveMesh(int vertexCount)
    {
        var mesh = new Mesh(Name);
        mesh.SetVertices([.. Enumerable.Range(0, vertexCount).Select(i => new Vector3(i, 0f, 0f))]);
        RenderMesh = mesh;
    }

    public Task<NativeList<VoxelData>> CarveAsync(Vector3 worldPoint, float radius, string damagerId)
    {
        if (Carves.Count >= FailAfter)
        {
            throw new InvalidOperationException($"{Name} is gone");
        }

        Carves.Add((worldPoint, radius, damagerId));
        var removed = new NativeList<VoxelData>(Allocator.Persistent);
        for (var i = 0; i < VoxelsPerCarve; i++)
        {
            removed.Add(new VoxelData(new Vector3(i, 0f, 0f), new Color32(200, 40, 40)));
        }

        _handedOut.Add(removed);
        return Task.FromResult(removed);
    }

    public void Collapse()
    {
        if (IsCollapsed)
        {
            return;
        }

        IsCollapsed = true;
        Collapses++;
        Transform.SetParent(Transform.Root.Parent, worldPositionStays: true);
        var body = GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
    }

    public void Recover()
    {
        Recovers++;
        IsCollapsed = false;
        if (GetComponent<Rigidbody>() is { } body)
        {
            GameObject.DestroyImmediate(body);
        }
    }

    public VehiclePartDamage Hit(Vector3 at, float radius = 0.5f, string damagerId = "Bomb")
    {
        var damage = new VehiclePartDamage(this, at, radius, damagerId);
        Damaged?.Invoke(damage);
        return damage;
    }
}
