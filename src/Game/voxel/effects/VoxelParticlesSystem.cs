using System.Buffers;
using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Rendering;

namespace VoxelEngine.Effects;

/// <summary>
/// Turns voxels carved out of a cluster into debris: one cube particle per removed voxel (or per every
/// <see cref="Mod"/>-th one), placed on the voxel's cell, sized like it and in its colour. How the debris
/// then flies (speed, spin, lifetime) is the particle system's own emission setting.
/// </summary>
public class VoxelParticlesSystem : Behaviour
{
    /// <summary>From a voxel's grid position to the centre of its cell, which spans [x − 1, x] on each axis.</summary>
    public static readonly Vector3 Offset = new(-0.5f, -0.5f, -0.5f);

    private ParticleSystem? _particles;
    private int _mod = 1;
    private bool _warnedMissingSystem;
    private bool _warnedBadMod;

    /// <summary>The system that shows the debris; the one on this object when none was set.</summary>
    public ParticleSystem? Particles
    {
        get => _particles is { IsDestroyed: false } ? _particles : _particles = GetComponent<ParticleSystem>();
        set => _particles = value;
    }

    /// <summary>Every <see cref="Mod"/>-th removed voxel becomes a particle; below 1 nothing is emitted.</summary>
    public int Mod
    {
        get => _mod;
        set
        {
            _mod = value;
            _warnedBadMod = false;
        }
    }

    public bool IsMaxParticlesReached => Particles is not { } system || system.ParticleCount >= system.Main.MaxParticles;

    public void Play(NativeList<VoxelData> voxels, Matrix4x4 transformationMatrix) =>
        Play(voxels.IsCreated ? voxels.AsSpan() : [], transformationMatrix);

    /// <summary>
    /// Emits the debris of <paramref name="voxels"/>, as many as the system has room for, in list order.
    /// <paramref name="transformationMatrix"/> takes the cluster's grid space to world space. The list stays the caller's.
    /// </summary>
    public void Play(ReadOnlySpan<VoxelData> voxels, Matrix4x4 transformationMatrix)
    {
        var system = Particles;
        if (system is null)
        {
            if (!_warnedMissingSystem)
            {
                _warnedMissingSystem = true;
                Log.Warning($"{this} has no particle system; its debris is not shown.");
            }

            return;
        }

        var mod = _mod;
        if (mod < 1)
        {
            // An authoring slip, not a reason to throw in the middle of a hit.
            if (!_warnedBadMod)
            {
                _warnedBadMod = true;
                Log.Warning($"{this} takes every {mod}-th voxel; it needs at least 1 and emits nothing.");
            }

            return;
        }

        var current = system.ParticleCount;
        var free = Math.Max(0, system.Main.MaxParticles - current);
        var n = Math.Min(voxels.Length / mod, free);
        if (n <= 0)
        {
            return;
        }

        var scale = Scale(transformationMatrix);
        var main = system.Main;
        main.StartSize3D = true;
        main.StartSizeX = scale.X;
        main.StartSizeY = scale.Y;
        main.StartSizeZ = scale.Z;
        var rotation = MathX.ToEuler(Rotation(transformationMatrix, scale));
        main.StartRotation3D = true;
        main.StartRotationX = rotation.X;
        main.StartRotationY = rotation.Y;
        main.StartRotationZ = rotation.Z;

        system.Emit(n);

        // Particles are written in the system's own space; a local system moves its debris with itself.
        var toParticles = transformationMatrix;
        if (main.SimulationSpace == ParticleSystemSimulationSpace.Local && Matrix4x4.Invert(system.Transform.LocalToWorldMatrix, out var worldToLocal))
        {
            toParticles *= worldToLocal;
        }

        var buffer = ArrayPool<Particle>.Shared.Rent(n);
        try
        {
            var read = system.GetParticles(buffer, n, current);
            var j = 0;
            for (var i = 0; i < voxels.Length && j < read; i += mod)
            {
                ref readonly var voxel = ref voxels[i];
                buffer[j].Position = Vector3.Transform(voxel.Position + Offset, toParticles);
                buffer[j].StartColor = voxel.Color with { A = 255 };
                j++;
            }

            system.SetParticles(buffer, read, current);
        }
        finally
        {
            ArrayPool<Particle>.Shared.Return(buffer);
        }
    }

    /// <summary>The length of each axis's image: the world size of one voxel along it, mirrored or not.</summary>
    private static Vector3 Scale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    private static Quaternion Rotation(in Matrix4x4 m, Vector3 scale)
    {
        if (scale.X <= 0f || scale.Y <= 0f || scale.Z <= 0f)
        {
            return Quaternion.Identity;
        }

        var x = new Vector3(m.M11, m.M12, m.M13) / scale.X;
        var y = new Vector3(m.M21, m.M22, m.M23) / scale.Y;
        var z = new Vector3(m.M31, m.M32, m.M33) / scale.Z;
        if (Vector3.Dot(Vector3.Cross(x, y), z) < 0f)
        {
            // A mirrored cluster: a cube looks the same mirrored, so turn it like the unmirrored one.
            x = -x;
        }

        var rotation = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rotation));
    }
}
