using Xunit.Abstractions;

namespace Game.Tests.UI.Bosses;

/// <summary>The second boss's road, beside the first so the two long drives run side by side.</summary>
public sealed class SecondBossRoadTests(ITestOutputHelper output) : BossRoadRig(output)
{
    [Fact]
    public void A_player_who_won_the_first_boss_and_the_levels_after_it_drives_the_balloon_down_and_is_paid_its_reward() =>
        WithLog(SecondBoss);
}
