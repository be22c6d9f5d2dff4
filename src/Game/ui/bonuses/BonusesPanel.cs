using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The old booster mode's panel: a button for every bonus the player's progress has opened, rebuilt at each
/// activation, and the first bonus never shown presented in the pop-up (its panel button waits until the
/// pop-up is closed).
/// </summary>
public sealed class BonusesPanel : BonusButtonsPanel
{
    private BonusPopupPanel? _popupSubscribed;

    public BonusPopupPanel? BonusPopupPanel { get; set; }

    public PlayerBonusData? BonusInPopup { get; private set; }

    protected override void FillButtons(PlayerBonusesData stock)
    {
        PlayerBonusData? popup = null;
        foreach (var data in stock.Bonuses)
        {
            if (!stock.IsBonusAvailable(data) || AddButton(data) is not { } button)
            {
                continue;
            }

            if (popup is null && !data.IsShown)
            {
                popup = data;
                button.SetActive(false);
            }
        }

        if (popup is not null)
        {
            ShowBonusPopup(popup);
        }
        else
        {
            BonusPopupPanel?.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        _popupSubscribed = BonusPopupPanel;
        if (_popupSubscribed is not null)
        {
            _popupSubscribed.BonusApplied += HandleBonusApplyFromPopup;
            _popupSubscribed.Closed += HandleBonusPopupClose;
        }
    }

    protected override void OnDisable()
    {
        if (_popupSubscribed is not null)
        {
            _popupSubscribed.BonusApplied -= HandleBonusApplyFromPopup;
            _popupSubscribed.Closed -= HandleBonusPopupClose;
            _popupSubscribed = null;
        }
    }

    private void ShowBonusPopup(PlayerBonusData bonus)
    {
        // The pop-up's button sees the bonus still unshown; from now on it is shown, stored at once.
        BonusPopupPanel?.Init(bonus);
        bonus.IsShown = true;
        BonusesData?.SaveData();
        BonusInPopup = bonus;
        BonusPopupPanel?.SetActive(true);
    }

    private void HandleBonusApplyFromPopup()
    {
        if (BonusInPopup is { } bonus)
        {
            bonus.IsShown = true;
            BonusInPopup = null;
        }

        BonusesData?.SaveData();
        Hide();
    }

    private void HandleBonusPopupClose()
    {
        var data = BonusPopupPanel?.Data;
        foreach (var button in BonusesButtons)
        {
            if (button.IsAlive && data is not null && ReferenceEquals(button.Data, data))
            {
                button.SetActive(true);
            }
        }
    }
}
