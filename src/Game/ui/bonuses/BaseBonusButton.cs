using Engine.Core;
using Halvrick.Utils;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>The common part of every bonus button: the bonus it shows and the report that it was taken.</summary>
public abstract class BaseBonusButton : Behaviour
{
    /// <summary>Raised when the button's bonus went on the vehicle.</summary>
    public event Action? BonusApplied;

    public PlayerBonusData? Data { get; private set; }

    public virtual void Init(PlayerBonusData data) => Data = data;

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>For a template's animation event; the buttons' own takes raise the event as they apply.</summary>
    public void OnBonusApplied() => BonusApplied.SafeInvoke();
}
