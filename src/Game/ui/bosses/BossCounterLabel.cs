using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Core.Levels;
using Halvrick.Localization;

namespace Halvrick.UI;

/// <summary>The boss panel's count of regular levels still to finish before the boss opens, in its localized format.</summary>
public sealed class BossCounterLabel : Behaviour
{
    [Inject(Optional = true)]
    private BossLevelWatcher? _bossLevelWatcher = null;

    private UITextLocalizer? _subscribedLocalizer;

    public Text? Label { get; set; }

    public UITextLocalizer? Localizer { get; set; }

    public void LabelOnTextUpdated()
    {
        if (Label is { IsAlive: true } label)
        {
            label.Value = LevelLabel.FillNumber(label.Value, _bossLevelWatcher?.LevelsBeforeOpen ?? 0, this);
        }
    }

    protected override void Awake()
    {
        if (Localizer is { IsAlive: true } localizer)
        {
            localizer.TextUpdated += LabelOnTextUpdated;
            _subscribedLocalizer = localizer;
        }
    }

    // The count is read each time the counter comes up, since the panel shows it again after each level.
    protected override void OnEnable() => _subscribedLocalizer?.RefreshTextComponentText();

    protected override void OnDestroy()
    {
        if (_subscribedLocalizer is { } localizer)
        {
            localizer.TextUpdated -= LabelOnTextUpdated;
            _subscribedLocalizer = null;
        }
    }
}
