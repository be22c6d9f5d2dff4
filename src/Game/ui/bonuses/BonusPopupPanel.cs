/*
 * Wraps a bonus button in a closable pop-up and, while enabled, passes the button's BonusApplied
 * on as its own, so its owner need not know the button.
 */
using Engine.Core;
using Halvrick.Utils;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>The pop-up that presents a newly opened bonus with a free button of its own.</summary>
public sealed class BonusPopupPanel : Behaviour
{
    /// <summary>
    /// Remembers the button heard at enabling, so OnDisable unsubscribes from that one even if
    /// BonusButton has been replaced since.
    /// </summary>
    private BaseBonusButton? _subscribed;

    public event Action? Closed;

    public event Action? BonusApplied;

    public BaseBonusButton? BonusButton { get; set; }

    public PlayerBonusData? Data => BonusButton?.Data;

    public void Init(PlayerBonusData data) => BonusButton?.Init(data);

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>Bound to the close control.</summary>
    public void OnCloseButtonClick()
    {
        // Switched off first, so listeners of Closed find the pop-up already hidden.
        SetActive(false);
        Closed.SafeInvoke();
    }

    protected override void OnEnable()
    {
        _subscribed = BonusButton;
        if (_subscribed is not null)
        {
            _subscribed.BonusApplied += RelayBonusApplied;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.BonusApplied -= RelayBonusApplied;
            _subscribed = null;
        }
    }

    private void RelayBonusApplied() => BonusApplied.SafeInvoke();
}
