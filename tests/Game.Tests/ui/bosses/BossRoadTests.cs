using Xunit.Abstractions;

namespace Game.Tests.UI.Bosses;

/// <summary>The first boss's road: the dozer, from its first announcement to the regular level after it.</summary>
public sealed class BossRoadTests(ITestOutputHelper output) : BossRoadRig(output)
{
    [Fact]
    public void A_player_who_reached_the_first_boss_is_told_once_fights_it_wins_it_is_paid_and_goes_on_with_the_regular_levels() =>
        WithLog(Road);
}
