using Engine.Core;
using Engine.Di;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The old booster mode's panel: a button for every bonus the player's progress has opened, rebuilt at each
/// activation, and the first bonus never shown presented in the pop-up (its panel button waits until the
/// pop-up is closed).
/// </summary>
public sealed class BonusesPanel : Behaviour
{
    private readonly List<BaseBonusButton> _bonusesButtons = [];
    private PlayerBonusesData? _bonusesData;
    private IInstantiator? _instantiator;
    private IRemoteGameConfigProvider? _remote;
    private BonusPopupPanel? _popupSubscribed;

    public Template? ButtonTemplate { get; set; }

    public Engine.Core.Transform? BonusesLayoutRoot { get; set; }

    public BonusPopupPanel? BonusPopupPanel { get; set; }

    /// <summary>Plays the panel's "Hide"; without one the hide ends at once.</summary>
    public Action<Action>? HideAnimation { get; set; }

    public IReadOnlyList<BaseBonusButton> BonusesButtons => _bonusesButtons;

    public PlayerBonusData? BonusInPopup { get; private set; }

    private int MultipleBonuses => _remote?.GetGameConfig().MultipleBonuses ?? 0;

    [Inject]
    public void Construct(PlayerBonusesData? bonusesData = null, IInstantiator? instantiator = null, IRemoteGameConfigProvider? remote = null)
    {
        _bonusesData = bonusesData;
        _instantiator = instantiator;
        _remote = remote;
    }

    /// <summary>Switching the panel on builds its buttons anew.</summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        if (active)
        {
            UpdateBonusesButtons();
        }
    }

    public void UpdateBonusesButtons()
    {
        DisposeButtons();
        if (_bonusesData is null || _instantiator is null || ButtonTemplate is null)
        {
            return;
        }

        PlayerBonusData? popup = null;
        foreach (var data in _bonusesData.Bonuses)
        {
            if (!_bonusesData.IsBonusAvailable(data))
            {
                continue;
            }

            var copy = _instantiator.Instantiate(ButtonTemplate, BonusesLayoutRoot ?? Transform);
            if (copy.GetComponent<BaseBonusButton>() is not { } button)
            {
                Log.Error($"The bonus button template {ButtonTemplate} carries no bonus button");
                GameObject.Destroy(copy);
                continue;
            }

            button.Init(data);
            button.BonusApplied += HandleBonusApply;
            if (popup is null && !data.IsShown)
            {
                popup = data;
                button.SetActive(false);
            }

            _bonusesButtons.Add(button);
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

    /// <summary>The end of the panel's "Hide".</summary>
    public void OnHideAnimationCallback()
    {
        if (IsAlive)
        {
            GameObject.SetActive(false);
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

    protected override void OnDestroy() => DisposeButtons();

    private void ShowBonusPopup(PlayerBonusData bonus)
    {
        // The pop-up's button sees the bonus still unshown; from now on it is shown, stored at once.
        BonusPopupPanel?.Init(bonus);
        bonus.IsShown = true;
        _bonusesData?.SaveData();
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

        _bonusesData?.SaveData();
        Hide();
    }

    private void HandleBonusPopupClose()
    {
        var data = BonusPopupPanel?.Data;
        foreach (var button in _bonusesButtons)
        {
            if (button.IsAlive && data is not null && ReferenceEquals(button.Data, data))
            {
                button.SetActive(true);
            }
        }
    }

    private void HandleBonusApply()
    {
        if (MultipleBonuses == 0)
        {
            Hide();
        }
    }

    private void Hide()
    {
        if (HideAnimation is { } hide)
        {
            hide(OnHideAnimationCallback);
        }
        else
        {
            OnHideAnimationCallback();
        }
    }

    private void DisposeButtons()
    {
        foreach (var button in _bonusesButtons)
        {
            button.BonusApplied -= HandleBonusApply;
            if (button.IsAlive)
            {
                GameObject.Destroy(button.GameObject);
            }
        }

        _bonusesButtons.Clear();
    }
}
