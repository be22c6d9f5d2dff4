using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.PlayerDataSystem;

namespace Halvrick.UI;

/// <summary>"BACK TO LEVEL N" on the boss level's way back: the next regular level's number in capitals.</summary>
public sealed class ReturnLevelLabel : Behaviour
{
    [Inject(Optional = true)]
    private LevelsPlayerData? _levelsPlayerData = null;

    private UITextLocalizer? _subscribedLocalizer;

    public Text? Label { get; set; }

    public UITextLocalizer? Localizer { get; set; }

    public void LabelOnTextUpdated()
    {
        if (Label is not { IsAlive: true } label)
        {
            return;
        }

        var levels = _levelsPlayerData ??= LevelsPlayerData.Get();
        label.Value = LevelLabel.FillNumber(label.Value, levels.FinishedLevelsCount + 1, this).ToUpperInvariant();
    }

    protected override void Awake()
    {
        if (Localizer is { IsAlive: true } localizer)
        {
            localizer.TextUpdated += LabelOnTextUpdated;
            _subscribedLocalizer = localizer;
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
