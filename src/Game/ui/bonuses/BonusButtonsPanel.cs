using Engine.Core;
using Engine.Di;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// What both bonus panels share: a column of buttons copied from one template, built anew at each activation
/// from the player's stock, and the panel's "Hide" once a bonus is taken while only one may be.
/// </summary>
public abstract class BonusButtonsPanel : Behaviour
{
    private readonly List<BaseBonusButton> _bonusesButtons = [];
    private IInstantiator? _instantiator;
    private IRemoteGameConfigProvider? _remote;

    public Template? ButtonTemplate { get; set; }

    public Engine.Core.Transform? BonusesLayoutRoot { get; set; }

    /// <summary>Plays the panel's "Hide"; without one the panel's own <see cref="BonusHideAnimation"/> plays, and without that the hide ends at once.</summary>
    public Action<Action>? HideAnimation { get; set; }

    public IReadOnlyList<BaseBonusButton> BonusesButtons => _bonusesButtons;

    protected PlayerBonusesData? BonusesData { get; private set; }

    protected int MultipleBonuses => _remote?.GetGameConfig().MultipleBonuses ?? 0;

    [Inject]
    public void Construct(PlayerBonusesData? bonusesData = null, IInstantiator? instantiator = null, IRemoteGameConfigProvider? remote = null)
    {
        BonusesData = bonusesData;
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
        if (BonusesData is null || _instantiator is null || ButtonTemplate is null)
        {
            return;
        }

        FillButtons(BonusesData);
    }

    /// <summary>The end of the panel's "Hide".</summary>
    public void OnHideAnimationCallback()
    {
        if (IsAlive)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Adds the buttons of this panel's bonuses, each through <see cref="AddButton"/>.</summary>
    protected abstract void FillButtons(PlayerBonusesData stock);

    /// <summary>A button copied from the template under the layout root, showing the bonus and heard when it is taken; none when the template carries no button.</summary>
    protected BaseBonusButton? AddButton(PlayerBonusData data)
    {
        var copy = _instantiator!.Instantiate(ButtonTemplate!, BonusesLayoutRoot ?? Transform);
        if (copy.GetComponent<BaseBonusButton>() is not { } button)
        {
            Log.Error($"The bonus button template {ButtonTemplate} carries no bonus button");
            GameObject.Destroy(copy);
            return null;
        }

        button.Init(data);
        button.BonusApplied += HandleBonusApply;
        _bonusesButtons.Add(button);
        return button;
    }

    protected void Hide()
    {
        BonusHideAnimation.Hide(this, HideAnimation, OnHideAnimationCallback);
    }

    protected override void OnDestroy() => DisposeButtons();

    private void HandleBonusApply()
    {
        if (MultipleBonuses == 0)
        {
            Hide();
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
