/*
 * Measures two per-frame costs on a world that Setup builds once: building a render frame from a
 * scene of 2,000 mesh renderers and 5,000 particles, and simulating those particles for a sixtieth
 * of a second. Each benchmark returns a count, so its work has a result that is used.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Benchmarks;

/// <summary>The per-frame cost of gathering a level-sized frame and of simulating a screen full of debris.</summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private World _world = null!;
    private RenderModule _module = null!;
    private ParticleSystem _debris = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        new GameObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 10f, -60f);
        var mesh = new Mesh("Cluster");
        mesh.SetVertices([Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitX]);
        mesh.SetIndices([0, 1, 2, 0, 2, 3]);
        var material = new Material(Shader.Lit);
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject($"Cluster {i}");
            // Integer division lays the objects out 50 wide, 10 high and in layers 5 units apart:
            // i = 730 gives x = 5, y = 4, z = 5.
            go.Transform.Position = new Vector3((i % 50) - 25f, (i / 50) % 10, i / 500 * 5f);
            go.AddComponent<MeshFilter>().Mesh = mesh;
            go.AddComponent<MeshRenderer>().Material = material;
        }

        _debris = new GameObject("Debris").AddComponent<ParticleSystem>();
        _debris.Main.PlayOnAwake = false;
        _debris.Main.MaxParticles = 5000;
        // Long enough to outlast tens of thousands of simulated sixtieths, so the particles do not
        // expire after a few runs.
        _debris.Main.StartLifetime = 1000f;
        _debris.Main.GravityModifier = 1f;
        _debris.Emit(5000);
        _module = RenderModule.Of(_world);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int BuildFrame()
    {
        _module.BuildFrame(_module.Frame);
        return _module.Frame.Meshes.Count + _module.Frame.ParticleInstances.Count;
    }

    [Benchmark]
    public int SimulateDebris()
    {
        _debris.Simulate(1f / 60f);
        return _debris.ParticleCount;
    }
}
