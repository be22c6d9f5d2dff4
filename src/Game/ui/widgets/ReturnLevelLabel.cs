using Engine.Di;
using Halvrick.PlayerDataSystem;

namespace Halvrick.UI;

/// <summary>"BACK TO LEVEL N" on the boss level's way back: the next regular level's number in capitals.</summary>
public sealed class ReturnLevelLabel : LocalizedFormatLabel
{
    [Inject(Optional = true)]
    private LevelsPlayerData? _levelsPlayerData = null;

    protected override string Fill(string format)
    {
        var levels = _levelsPlayerData ??= LevelsPlayerData.Get();
        return LevelLabel.FillNumber(format, levels.FinishedLevelsCount + 1, this).ToUpperInvariant();
    }
}
