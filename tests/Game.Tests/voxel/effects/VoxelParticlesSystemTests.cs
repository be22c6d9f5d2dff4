/*
 * Plays lists of removed voxels through a particle system and reads the particles back to check
 * position, colour, size, rotation and number. The helpers build a system that emits nothing by
 * itself and copy its live particles into an array. Expected positions rest on one rule: cell (x,
 * y, z) fills [x - 1, x] and likewise on y and z, so its centre lies half a cell below its index.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using VoxelEngine;
using VoxelEngine.Effects;

namespace Game.Tests.Voxel.Effects;

public sealed class VoxelParticlesSystemTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Debris_sits_on_the_removed_cells_in_their_colours_and_takes_the_clusters_size_and_turn()
    {
        // Low bytes hold face flags and the marker bits; the debris must show the colour bytes only.
        int[] cells =
        [
            Utilities.ToVoxel(255, 0, 0) | 0x3F,
            Utilities.ToVoxel(10, 200, 30) | 0xC1,
            Utilities.ToVoxel(0, 0, 0),
            Utilities.ToVoxel(12, 34, 56),
        ];
        (int X, int Y, int Z)[] at = [(0, 0, 0), (3, 1, 2), (7, 7, 0), (1, 5, 9)];
        var voxels = cells.Select((v, i) => VoxelData.FromVoxel(at[i].X, at[i].Y, at[i].Z, v)).ToArray();
        var turn = MathX.Euler(10f, 70f, 0f);
        var matrix = MathX.TRS(new Vector3(5f, -2f, 8f), turn, new Vector3(2f, 3f, 4f));
        var debris = Debris(capacity: 100);

        debris.Play(voxels, matrix);

        var particles = Read(debris.Particles!);
        Assert.Equal(voxels.Length, particles.Length);
        for (var i = 0; i < voxels.Length; i++)
        {
            // Cell (3, 1, 2) has its centre at (2.5, 0.5, 1.5) before the matrix scales, turns and
            // moves it.
            var expected = Vector3.Transform(new Vector3(at[i].X, at[i].Y, at[i].Z) - new Vector3(0.5f), matrix);
            Assert.True(Vector3.Distance(expected, particles[i].Position) < 1e-4f, $"particle {i} at {particles[i].Position}, cell centre {expected}");
            var v = cells[i];
            // Red sits in the top byte, green and blue in the next two; the low byte is dropped
            // and alpha is full.
            Assert.Equal(new Color32((byte)(v >>> 24), (byte)(v >>> 16), (byte)(v >>> 8), 255), particles[i].StartColor);
            Assert.Equal(new Vector3(2f, 3f, 4f), particles[i].StartSize3D, new Vector3Comparer(1e-4f));
            // Different Euler triples can describe one rotation, so the angle between the two
            // rotations is compared instead of the numbers.
            Assert.True(MathX.Angle(turn, MathX.Euler(particles[i].Rotation3D)) < 0.1f);
        }
    }

    /// <summary>
    /// The number shown is voxelCount / mod in whole numbers, then limited by the free room: 10 / 3
    /// gives 3, so indices 0, 3 and 6 show and 9 does not, and 2 / 3 gives none at all. With 97 of
    /// 100 already live, 3 more fit.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 4, 0, new[] { 0, 1, 2, 3 })]
    [InlineData(10, 3, 100, 0, new[] { 0, 3, 6 })]
    [InlineData(10, 1, 100, 97, new[] { 0, 1, 2 })]
    [InlineData(10, 1, 5, 5, new int[0])]
    [InlineData(0, 1, 100, 0, new int[0])]
    [InlineData(2, 3, 100, 0, new int[0])]
    public void Only_every_mod_th_voxel_becomes_debris_and_never_past_the_capacity(int voxelCount, int mod, int capacity, int alreadyLive, int[] shown)
    {
        var voxels = Enumerable.Range(0, voxelCount).Select(i => new VoxelData(new Vector3(i, 0f, 0f), new Color32((byte)i, 1, 2))).ToArray();
        var debris = Debris(capacity);
        debris.Mod = mod;
        debris.Particles!.Emit(alreadyLive);

        debris.Play(voxels, Matrix4x4.Identity);

        // Particles already live are expected at the front of the buffer, so skipping them leaves
        // the new ones; red then carries the source voxel's index.
        var fresh = Read(debris.Particles).Skip(alreadyLive).ToArray();
        Assert.Equal(shown, fresh.Select(p => (int)p.StartColor.R));
        Assert.All(fresh.Zip(shown), pair => Assert.Equal(pair.Second - 0.5f, pair.First.Position.X, 4));
        Assert.Equal(alreadyLive + shown.Length >= capacity, debris.IsMaxParticlesReached);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_mod_below_one_emits_nothing_and_says_so_once(int mod)
    {
        using var log = Log.Capture();
        var debris = Debris(capacity: 10);
        debris.Mod = mod;
        VoxelData[] voxels = [new(Vector3.One, new Color32(1, 2, 3))];

        debris.Play(voxels, Matrix4x4.Identity);
        // The repeated call is what shows that the warning is logged once and not per play.
        debris.Play(voxels, Matrix4x4.Identity);

        Assert.Equal(0, debris.Particles!.ParticleCount);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("at least 1"));
    }

    [Fact]
    public void A_local_system_holds_its_debris_in_its_own_space_so_it_still_lands_on_the_cells()
    {
        var debris = Debris(capacity: 10);
        debris.Particles!.Main.SimulationSpace = ParticleSystemSimulationSpace.Local;
        debris.Transform.Position = new Vector3(10f, 0f, 0f);
        debris.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var cluster = MathX.TRS(new Vector3(0f, 1f, 0f), Quaternion.Identity, new Vector3(0.5f));

        // The cell's centre (2.5, 0.5, 0.5) halved is (1.25, 0.25, 0.25), and one up gives (1.25,
        // 1.25, 0.25), whatever the system's own place and turn.
        debris.Play([new VoxelData(new Vector3(3f, 1f, 1f), new Color32(9, 9, 9))], cluster);

        var world = Vector3.Transform(Read(debris.Particles)[0].Position, debris.Transform.LocalToWorldMatrix);
        Assert.True(Vector3.Distance(new Vector3(1.25f, 1.25f, 0.25f), world) < 1e-4f, $"debris at {world}");
    }

    private static VoxelParticlesSystem Debris(int capacity)
    {
        var go = new GameObject("Debris");
        var system = go.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.MaxParticles = capacity;
        system.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // With emission and play on awake both off, particles come only from Emit or Play, so the
        // tests can count them exactly.
        system.Emission.Enabled = false;
        var debris = go.AddComponent<VoxelParticlesSystem>();
        Assert.Same(system, debris.Particles);
        return debris;
    }

    private static Particle[] Read(ParticleSystem system)
    {
        var buffer = new Particle[system.ParticleCount];
        system.GetParticles(buffer);
        return buffer;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equality within a tolerance offers no hash that could tell vectors apart without
        /// splitting equal ones, so a constant keeps the contract.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
