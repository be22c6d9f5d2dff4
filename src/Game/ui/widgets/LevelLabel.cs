using System.Globalization;
using Engine.Core;
using Engine.Di;
using Halvrick.PlayerDataSystem;

namespace Halvrick.UI;

/// <summary>
/// "Level N" on the screens: each time its localizer writes the format, the level number goes into its
/// {0}: the boss number on a boss level, otherwise the finished levels plus one. On a boss level its root
/// is hidden (the boss screens name the level themselves).
/// </summary>
public sealed class LevelLabel : LocalizedFormatLabel
{
    [Inject(Optional = true)]
    private LevelsPlayerData? _levelsPlayerData = null;

    /// <summary>Authored: what is hidden on a boss level.</summary>
    public GameObject? LabelRoot { get; set; }

    private LevelsPlayerData Levels => _levelsPlayerData ??= LevelsPlayerData.Get();

    protected override string Fill(string format)
    {
        var levels = Levels;
        var number = levels.IsBossLevelCurrent ? levels.BossLevelIndex + 1 : levels.FinishedLevelsCount + 1;
        return FillNumber(format, number, this);
    }

    /// <summary>Puts a number into a localized format's {0}; a format that cannot take it is left as it is.</summary>
    internal static string FillNumber(string format, int number, object owner)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, number);
        }
        catch (FormatException)
        {
            Log.Error($"{owner}: the text \"{format}\" cannot take a level number");
            return format;
        }
    }

    protected override void Awake()
    {
        if (Levels.IsBossLevelCurrent && LabelRoot is { IsAlive: true } root)
        {
            root.SetActive(false);
        }

        base.Awake();
    }
}
