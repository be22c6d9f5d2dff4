using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;

namespace Benchmarks;

/// <summary>The physics step of a settled pile, and a voxel cluster losing a chunk of its boxes in one batch.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private World _clusterWorld = null!;
    private CompoundBoxCollider _cluster = null!;
    private CompoundBox[] _removed = [];
    private int[] _removedKeys = [];

    [GlobalSetup(Target = nameof(StepWith200RestingBoxes))]
    public void SetupPile()
    {
        _world = new World();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        for (var i = 0; i < 200; i++)
        {
            var box = new GameObject("Box" + i);
            box.Transform.Position = new Vector3((i % 20 * 1.5f) - 15f, 0.5f + (i / 20 * 1.05f), 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }

        _physics = PhysicsWorld.Of(_world);

        // Sleeping would make the step nearly free; measure the awake pile.
        _physics.JitterWorld.AllowDeactivation = false;
        for (var i = 0; i < 100; i++)
        {
            _physics.Simulate(0.02f);
        }
    }

    [Benchmark]
    public void StepWith200RestingBoxes() => _physics.Simulate(0.02f);

    [GlobalSetup(Target = nameof(Remove50BoxesFrom2000))]
    public void SetupCluster()
    {
        _clusterWorld = new World();
        var go = new GameObject("Cluster");
        _cluster = go.AddComponent<CompoundBoxCollider>();
        var boxes = new List<CompoundBox>();
        for (var x = 0; x < 20; x++)
        {
            for (var y = 0; y < 10; y++)
            {
                for (var z = 0; z < 10; z++)
                {
                    boxes.Add(new CompoundBox(x + (20 * y) + (200 * z), new Vector3(x, y, z), Vector3.One));
                }
            }
        }

        _cluster.SetBoxes(boxes.ToArray());
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2000f;
        rb.UseGravity = false;
        _removed = boxes.Where((_, i) => i % 40 == 0).ToArray();
        _removedKeys = _removed.Select(b => b.Key).ToArray();
        PhysicsWorld.Of(_clusterWorld).Simulate(0.02f);
    }

    /// <summary>Removes 50 boxes in one batch and brings mass and centre of mass up to date, then puts them back in one batch so every run starts from 2,000.</summary>
    [Benchmark]
    public Vector3 Remove50BoxesFrom2000()
    {
        _cluster.ApplyChanges(_removedKeys, []);
        var com = _cluster.AttachedRigidbody!.WorldCenterOfMass;
        _cluster.ApplyChanges([], _removed);
        return com;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _clusterWorld?.Dispose();
    }
}
