using Engine.Tasks;
using Halvrick.Commands;

namespace Game.Tests.Foundation.Commands;

/// <summary>Fails two frames into its own async body, the way a real loading command breaks.</summary>
public sealed class FailingBodyCommand(FrameScheduler frames) : AsyncCommand
{
    protected override async Task ExecuteAsync()
    {
        await frames.NextFrame();
        await frames.NextFrame();
        throw new InvalidOperationException("body broke");
    }
}
