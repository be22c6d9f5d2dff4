using Engine.Core;
using Engine.Tasks;

namespace Halvrick.Vehicles.Garage;

/// <summary>The game-time waits of an effect; a test gives its own to walk the sequence step by step.</summary>
public interface IEffectClock
{
    Task Delay(float seconds, CancellationToken cancellationToken = default);
}

/// <summary>Waits in scaled game time on the frame loop, rounded to whole milliseconds as the effect's timings are authored.</summary>
public sealed class FrameEffectClock(World world) : IEffectClock
{
    public Task Delay(float seconds, CancellationToken cancellationToken = default) =>
        FrameScheduler.Of(world).Delay(MathF.Round(MathF.Max(0f, seconds) * 1000f) / 1000f, DelayKind.Scaled, cancellationToken);
}
