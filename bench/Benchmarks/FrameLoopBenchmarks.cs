/*
 * Steps one world, built once in the setup and shared by all the calls, by a sixtieth of a second
 * per call.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Benchmarks;

/// <summary>What the frame loop itself costs with a thousand behaviours that do nothing each frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (var i = 0; i < 1000; i++)
        {
            new GameObject($"idle {i}").AddComponent<Idle>();
        }

        // Frames run here stay out of the measurement, along with any first-frame work.
        _world.Frames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void OneFrameWithThousandIdleBehaviours() => _world.Step(1f / 60f);

    public sealed class Idle : Behaviour
    {
        /// <summary>
        /// Empty on purpose: work here would count as the loop's cost.
        /// </summary>
        protected internal override void Update()
        {
        }

        protected internal override void LateUpdate()
        {
        }
    }
}
