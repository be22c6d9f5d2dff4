/*
 * Puts the presented bonus on the vehicle at no cost and reports it. Init shows the bonus and arms
 * the button; a press sends the analytics record, executes ApplyBonusCommand and calls
 * OnBonusApplied, after which IsApplied blocks more presses until the next Init.
 */
using Engine.Di;
using Engine.UI;
using Halvrick.Commands;
using Halvrick.Localization;
using Halvrick.Meta.Analytics;
using Halvrick.Vehicles;
using Publisher;

namespace Halvrick.UI;

/// <summary>The pop-up's button: the bonus it presents goes on the vehicle free, once.</summary>
public sealed class FreeBonusButton : BaseBonusButton
{
    private CommandExecutor? _commandExecutor;
    private AnalyticsTracker? _analyticsTracker;

    public BonusLook? Look { get; set; }

    public Image? Back { get; set; }

    public BonusEnumLocalizationToUITextBinder? HeaderLocalizer { get; set; }

    public bool IsApplied { get; private set; }

    [Inject]
    public void Construct(CommandExecutor? commandExecutor = null, AnalyticsTracker? analyticsTracker = null)
    {
        _commandExecutor = commandExecutor;
        _analyticsTracker = analyticsTracker;
    }

    public override void Init(PlayerBonusData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        base.Init(data);
        var def = data.Def;
        Look?.Show(def);
        HeaderLocalizer?.SetEnumValue(def.BonusType);
        Back?.Color = new Engine.Mathematics.ColorF(def.UIColor.X, def.UIColor.Y, def.UIColor.Z, def.UIColor.W);
        IsApplied = false;
    }

    /// <summary>Bound to the button.</summary>
    public void OnButtonClick()
    {
        // Without an executor the press ends here, so nothing is reported as received and
        // IsApplied stays false.
        if (IsApplied || Data is not { } data || _commandExecutor is null)
        {
            return;
        }

        _analyticsTracker?.SendBonusReceive(data.Def.Id, 1, ItemSourceType.Free, string.Empty);
        // Takes the bonus definition alone, where NewBonusButton's command takes the player's
        // owned data.
        _commandExecutor.Execute(new ApplyBonusCommand(data.Def));
        OnBonusApplied();
        IsApplied = true;
    }
}
