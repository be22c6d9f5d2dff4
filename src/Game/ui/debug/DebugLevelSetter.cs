using System.Globalization;
using Engine.Di;
using Engine.Tasks;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Meta.DebugMenu;

/// <summary>Puts the player at a level index (saved) and loads the level due there.</summary>
public sealed class DebugLevelSetter : DebugIntSetter
{
    /// <summary>Indices past the levels wrap around; a few rounds of them are plenty to test that.</summary>
    public const int MaxLevelIndex = 999;

    private LevelsPlayerData? _levelsPlayerData;
    private LevelChanger? _levelChanger;

    public override string What => "the level index";

    public override (long Min, long Max) Bounds => (0, MaxLevelIndex);

    [Inject]
    internal void Construct(LevelsPlayerData levelsPlayerData, LevelChanger levelChanger)
    {
        _levelsPlayerData = levelsPlayerData;
        _levelChanger = levelChanger;
    }

    protected override void OnStart()
    {
        if (_levelsPlayerData is { } levels)
        {
            TierInputField?.SetTextWithoutNotify(levels.CurrentLevelIndex.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void Write(int value)
    {
        _levelsPlayerData?.SetActualLevelIndex(value, autoSave: true);
        _levelChanger?.LoadLevel().Forget();
    }
}
