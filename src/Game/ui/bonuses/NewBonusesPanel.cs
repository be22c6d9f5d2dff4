using Engine.Core;
using Engine.Di;
using Halvrick.Meta.Bonuses;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The booster modes' panel: a button with the owned amount for every bonus kind but the scale, opened or not,
/// rebuilt at each activation.
/// </summary>
public sealed class NewBonusesPanel : Behaviour
{
    private readonly List<BaseBonusButton> _bonusesButtons = [];
    private PlayerBonusesData? _bonusesData;
    private IInstantiator? _instantiator;
    private IRemoteGameConfigProvider? _remote;

    public Template? ButtonTemplate { get; set; }

    public Engine.Core.Transform? BonusesLayoutRoot { get; set; }

    public Action<Action>? HideAnimation { get; set; }

    public IReadOnlyList<BaseBonusButton> BonusesButtons => _bonusesButtons;

    [Inject]
    public void Construct(PlayerBonusesData? bonusesData = null, IInstantiator? instantiator = null, IRemoteGameConfigProvider? remote = null)
    {
        _bonusesData = bonusesData;
        _instantiator = instantiator;
        _remote = remote;
    }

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

        foreach (var data in _bonusesData.Bonuses)
        {
            if (data.Def.BonusType == BonusType.Scale)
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

            // Listed is shown; stored with the stock's next save.
            data.IsShown = true;
            _bonusesButtons.Add(button);
        }
    }

    public void OnHideAnimationCallback()
    {
        if (IsAlive)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy() => DisposeButtons();

    private void HandleBonusApply()
    {
        if ((_remote?.GetGameConfig().MultipleBonuses ?? 0) != 0)
        {
            return;
        }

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
