using Halvrick.Meta.Boosters;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// What the race screens read of the level being played, looked up afresh at each read: the voxel count of
/// the current level's monster (its monster health's <c>VoxelsCount</c>) and the current level's progress
/// (its level-progress handler's <c>Progress</c>, 0..1). Each is null while no level, no monster or no
/// progress handler is there. The level service answers it; screens shown without one read nothing.
/// </summary>
public interface ILevelScreensSource
{
    IRxValueRO<int>? MonsterVoxelsCount { get; }

    IRxValueRO<float>? LevelProgress { get; }

    /// <summary>The reward of the boss level that comes next (the one just won, until the level end counts it); empty without boss levels.</summary>
    IReadOnlyList<IBoosterOfferContentData?> NextBossReward => [];
}
