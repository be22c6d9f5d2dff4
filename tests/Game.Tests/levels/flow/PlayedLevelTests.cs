using System.Diagnostics;
using Autofac;
using Engine.Core;
using Game.Testing;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.UI;

namespace Game.Tests.Levels.Flow;

/// <summary>The authored levels played through the real game.</summary>
public sealed class PlayedLevelTests
{
    [Fact]
    public void Next_loads_the_following_level_behind_the_transition_within_a_generous_bound_at_sixty_frames_a_second()
    {
        using var log = Log.Capture();
        using var game = HeadlessGame.Boot();
        Assert.True(game.IsShowing<StartScreenUIWindow>(), "the start-up did not end on the start screen");
        var first = game.Level;

        // Frames paced as a display paces them, so reads and worker jobs get the time they would in a window.
        // The load takes well under a second; the bound is twice the two seconds allowed, for a busy machine.
        var next = game.OnLoop(() => game.Container.Resolve<CommandExecutor>().ExecuteAsync<LoadNextLevelCommand>());
        var frames = 0;
        for (; frames < 4 * 60 && !next.IsCompleted; frames++)
        {
            var start = Stopwatch.GetTimestamp();
            game.Step();
            var left = TimeSpan.FromSeconds(game.Frame) - Stopwatch.GetElapsedTime(start);
            if (left > TimeSpan.Zero)
            {
                Thread.Sleep(left);
            }
        }

        Assert.True(next.IsCompletedSuccessfully, $"the load had not finished after {frames} frames");
        Assert.NotSame(first, game.Level);
        Assert.NotNull(game.Level.Monster);
        Assert.False(game.IsShowing<TransitionScreenUIWindow>());
        Assert.False(log.Any(LogLevel.Error));
    }
}
