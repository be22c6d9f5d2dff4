using Engine.Core;
using Engine.Tasks;
using Halvrick.Commands;
using Publisher;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Waits for the publisher's services to come up, at most <see cref="MaxMorbeloInitTime"/> seconds of game
/// time: a publisher that never answers must not keep the player on the start-up cover.
/// </summary>
public sealed class InitMorbeloCommand(ISdkInitialization publisher, World world, FrameScheduler frames) : AsyncCommand
{
    public const float MaxMorbeloInitTime = 20f;

    protected override async Task ExecuteAsync()
    {
        var started = world.Time.TimeSinceStart;
        while (!publisher.IsInitialized)
        {
            if (world.Time.TimeSinceStart - started >= MaxMorbeloInitTime)
            {
                Log.Warning($"The publisher's services did not come up within {MaxMorbeloInitTime:0} s; going on without them");
                return;
            }

            await frames.NextFrame();
        }
    }
}
