using Engine;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Tasks;

namespace Game.Tests.Voxel;

/// <summary>
/// A headless world with every engine module in place from the first frame, whose frame context is
/// current in the test body, so async calls made there resume on the frame loop. Worker jobs run in
/// real time while frames are stepped in no time, so waits for them step with short pauses.
/// </summary>
internal sealed class VoxelWorld : IDisposable
{
    private readonly FrameScheduler.ContextScope _scope;

    public VoxelWorld()
    {
        World = EngineSetup.CreateWorld(new HeadlessPlatform());
        _scope = FrameScheduler.Of(World).EnterContext();
    }

    public World World { get; }

    /// <summary>Steps frames of <paramref name="frame"/> seconds until the condition holds, for at most ten seconds of real time.</summary>
    public bool StepUntil(Func<bool> condition, float frame = 1f / 60f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            World.Step(frame);
            if (!condition())
            {
                Thread.Sleep(1);
            }
        }

        return true;
    }

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}
