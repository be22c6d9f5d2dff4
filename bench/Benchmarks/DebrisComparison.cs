using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Backend;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Benchmarks;

/// <summary>
/// The proof scene under a cloud of ten thousand debris cubes, drawn with each of the renderer's ways of
/// writing them, and with the C heap's thresholds fixed at their starting 128 KiB (glibc raises them by itself
/// as large blocks are freed, so that is its worst case, not its default), in turn, half a second of each at a
/// time, so all see the same load on a shared machine.
/// </summary>
internal static class DebrisComparison
{
    private const int Cubes = 10_000;
    private const int SwitchFrames = 30;

    public static void Run(IPlatform platform, RaylibPlatform window, int seconds)
    {
        using var world = EngineSetup.CreateWorld(platform);
        var scene = ProofScene.Build(world);
        var ps = new GameObject("Debris").AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartLifetime = 1000f;
        ps.Main.MaxParticles = Cubes;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Shape.Enabled = false;
        ps.Emission.RateOverTime = 0f;
        var random = new Random(12);
        for (var i = 0; i < Cubes; i++)
        {
            // Sizes as a hit throws them: most a few pixels across, some large near the camera.
            var at = new Vector3((random.NextSingle() * 16f) - 8f, random.NextSingle() * 6f, (random.NextSingle() * 14f) - 6f);
            var size = 0.05f + (random.NextSingle() * random.NextSingle() * 0.35f);
            var rotation = new Vector3(random.NextSingle() * 360f, random.NextSingle() * 360f, random.NextSingle() * 360f);
            var color = new Color32((byte)random.Next(80, 255), (byte)random.Next(40, 200), (byte)random.Next(20, 120));
            ps.Emit(new EmitParams { Position = at, StartSize = size, Rotation3D = rotation, StartColor = color }, 1);
        }

        for (var i = 0; i < 30; i++)
        {
            scene.Step();
        }

        var modes = new[]
        {
            (Name: "written ahead on the worker", Ahead: true, Keep: true),
            (Name: "written on the drawing thread", Ahead: false, Keep: true),
            (Name: "written ahead, the C heap's thresholds fixed at their starting 128 KiB", Ahead: true, Keep: false),
        };
        var samples = modes.Select(_ => new List<(double Frame, double Debris, double Draw)>()).ToArray();
        var frames = seconds * 60 * modes.Length;
        for (var f = 0; f < frames; f++)
        {
            var mode = f / SwitchFrames % modes.Length;
            RaylibRenderer3D.WritesDebrisAhead = modes[mode].Ahead;
            if (f % SwitchFrames == 0)
            {
                _ = modes[mode].Keep ? NativeHeap.KeepFreedBlocks() : NativeHeap.GiveBackFreedBlocks();
            }

            var start = Stopwatch.GetTimestamp();
            scene.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var stats = window.LastFrameStats;
            // The first frame after a switch still carries the other mode's buffers.
            if (f % SwitchFrames != 0)
            {
                samples[mode].Add((ms, stats.ParticleMs, stats.DrawMs));
            }
        }

        RaylibRenderer3D.WritesDebrisAhead = true;
        Console.WriteLine($"C heap keeps freed blocks again: {NativeHeap.KeepFreedBlocks()}");
        Console.WriteLine($"Debris: {Cubes:N0} cubes over the proof scene, load average {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}");
        for (var m = 0; m < modes.Length; m++)
        {
            var s = samples[m];
            Console.WriteLine($"  {modes[m].Name}: frame {Median(s.Select(x => x.Frame))}, draw calls {Median(s.Select(x => x.Draw))}, debris {Median(s.Select(x => x.Debris))}");
        }
    }

    private static string Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return $"median {sorted[sorted.Length / 2]:F2} ms (99th percentile {sorted[(int)(sorted.Length * 0.99)]:F2})";
    }
}
