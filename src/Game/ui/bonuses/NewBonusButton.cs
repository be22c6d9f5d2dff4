using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Commands;
using Halvrick.Meta.Boosters;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// One bonus kind of the booster modes' panel with the amount the player owns; a press puts one on the
/// vehicle from the stock. Where owned bonuses go on by themselves it cannot be pressed.
/// </summary>
public sealed class NewBonusButton : BaseBonusButton
{
    private CommandExecutor? _commandExecutor;
    private BoostersRemoteConfigurator? _boosters;
    private PlayerBonusData? _amountSubscribed;

    public BonusLook? Look { get; set; }

    public GameObject? AddIcon { get; set; }

    public Text? AmountLabel { get; set; }

    /// <summary>Authored: the button control, switched off in the mode that applies every owned bonus.</summary>
    public AnimatedButton? Button { get; set; }

    public bool IsPressable => Button is not { } button || button.Enabled;

    [Inject]
    public void Construct(CommandExecutor? commandExecutor = null, BoostersRemoteConfigurator? boostersRemoteConfigurator = null)
    {
        _commandExecutor = commandExecutor;
        _boosters = boostersRemoteConfigurator;
    }

    public override void Init(PlayerBonusData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        base.Init(data);
        Look?.Show(data.Def);
        AddIcon?.SetActive(false);
        Unsubscribe();
        _amountSubscribed = data;
        data.AmountChanged += UpdateAmount;
        UpdateAmount();
        if (_boosters?.Mode == BoostersMode.AutoApplyAll && Button is { } button)
        {
            button.Enabled = false;
        }
    }

    /// <summary>Bound to the button.</summary>
    public void OnButtonClick()
    {
        if (Data is { } data && IsPressable)
        {
            _commandExecutor?.Execute(new SpendBonusCommand(data));
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_amountSubscribed is not null)
        {
            _amountSubscribed.AmountChanged -= UpdateAmount;
            _amountSubscribed = null;
        }
    }

    private void UpdateAmount() => AmountLabel?.Value = (Data?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
}
