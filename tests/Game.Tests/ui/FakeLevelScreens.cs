using Halvrick.Meta.Boosters;
using Halvrick.UI;
using Halvrick.Utils;

namespace Game.Tests.UI;

/// <summary>A level as the screens read it: a monster voxel count and a level progress the test moves.</summary>
public sealed class FakeLevelScreens : ILevelScreensSource
{
    public RxValue<int> VoxelsCount { get; } = new(1000);

    public RxValue<float> Progress { get; } = new(0f);

    public bool HasLevel { get; set; } = true;

    public IRxValueRO<int>? MonsterVoxelsCount => HasLevel ? VoxelsCount : null;

    public IRxValueRO<float>? LevelProgress => HasLevel ? Progress : null;

    /// <summary>The next boss's reward as the level service would answer it now; a test may tie it to the stored boss index.</summary>
    public Func<IReadOnlyList<IBoosterOfferContentData?>> BossReward { get; set; } = () => [];

    public IReadOnlyList<IBoosterOfferContentData?> NextBossReward => BossReward();
}
