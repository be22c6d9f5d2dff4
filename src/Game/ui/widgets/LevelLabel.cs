using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.PlayerDataSystem;

namespace Halvrick.UI;

/// <summary>
/// "Level N" on the screens: each time its localizer writes the format, the level number goes into its
/// {0}: the boss number on a boss level, otherwise the finished levels plus one. On a boss level its root
/// is hidden (the boss screens name the level themselves).
/// </summary>
public sealed class LevelLabel : Behaviour
{
    [Inject(Optional = true)]
    private LevelsPlayerData? _levelsPlayerData = null;

    private UITextLocalizer? _subscribedLocalizer;

    /// <summary>Authored: the label written.</summary>
    public Text? Label { get; set; }

    /// <summary>Authored: the localizer of <see cref="Label"/>, which writes the format.</summary>
    public UITextLocalizer? Localizer { get; set; }

    /// <summary>Authored: what is hidden on a boss level.</summary>
    public GameObject? LabelRoot { get; set; }

    private LevelsPlayerData Levels => _levelsPlayerData ??= LevelsPlayerData.Get();

    public void LabelOnTextUpdated()
    {
        if (Label is not { IsAlive: true } label)
        {
            return;
        }

        var levels = Levels;
        var number = levels.IsBossLevelCurrent ? levels.BossLevelIndex + 1 : levels.FinishedLevelsCount + 1;
        label.Value = FillNumber(label.Value, number, this);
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

        if (Localizer is { IsAlive: true } localizer)
        {
            localizer.TextUpdated += LabelOnTextUpdated;
            _subscribedLocalizer = localizer;

            // Written now: a localizer that woke first has left its bare format, and one under a hidden root
            // would not write at all.
            localizer.RefreshTextComponentText();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedLocalizer is { } localizer)
        {
            localizer.TextUpdated -= LabelOnTextUpdated;
            _subscribedLocalizer = null;
        }
    }
}
