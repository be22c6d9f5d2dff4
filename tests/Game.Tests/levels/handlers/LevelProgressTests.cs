/*
 * Checks how the monster's lost health becomes level progress and when that completes the level.
 * The rig's monster falls in three equal parts, so collapsing parts gives progress in known steps,
 * which is compared in the live value, the stored data and the completion flag.
 */
using Game.Tests.Levels.Flow;
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Handlers;

public sealed class LevelProgressTests
{
    /// <summary>
    /// Goal percent, parts collapsed, expected progress. Progress is the share gone over the share
    /// to remove, capped at 1: with a goal of 50, two parts give 0.667 / 0.5 = 1.33, hence 1.
    /// </summary>
    public static TheoryData<float, int, float> Progresses() => new()
    {
        // The whole health to remove: the progress is the health gone.
        { 100f, 0, 0f },
        { 100f, 1, 1f / 3f },
        { 100f, 2, 2f / 3f },

        // Half of it: a third of the monster gone is two thirds of the way, two thirds complete it.
        { 50f, 1, 2f / 3f },
        { 50f, 2, 1f },
    };

    [Theory]
    [MemberData(nameof(Progresses))]
    public void The_progress_is_the_share_of_the_goal_gone_from_the_monster_s_health(float goalPercent, int partsDown, float expected)
    {
        using var rig = new FlowRig(goalPercent);
        // The normalized goal is the health that may remain, so a goal of 100 percent gives 0.
        Assert.Equal(1f - (goalPercent / 100f), rig.Progress.NormalizedGoal, 5);
        var heard = new List<float>();
        using var subscription = rig.Progress.Progress.Subscribe(heard.Add);

        for (var i = 0; i < partsDown; i++)
        {
            rig.CollapsePart(i);
        }

        Assert.Equal(expected, rig.Progress.Progress.Value, 5);
        Assert.Equal(expected, rig.ProgressData.Progress, 5);
        Assert.Equal(expected >= 1f, rig.Progress.IsLevelComplete());
        // One notice per collapsed part, and none for subscribing: with no parts down the list
        // stays empty.
        Assert.Equal(partsDown, heard.Count);
    }

    [Fact]
    public void A_goal_of_nothing_completes_the_level_at_once_and_a_forced_completion_leaves_the_stored_progress_alone()
    {
        using (var rig = new FlowRig(goalPercent: 0f))
        {
            // Already full after loading, with no damage done.
            Assert.Equal(1f, rig.Progress.Progress.Value);
            Assert.True(rig.StepUntil(() => rig.Journal.Contains("A level complete"), 12));
        }

        using var other = new FlowRig(goalPercent: 100f);
        other.CollapsePart(0);
        other.Progress.ForceCompleteLevel();
        Assert.True(other.Progress.IsLevelComplete());
        Assert.Equal(1f / 3f, other.ProgressData.Progress, 5);
        Assert.True(other.StepUntil(() => other.Journal.Contains("A level complete"), 12));
    }
}
