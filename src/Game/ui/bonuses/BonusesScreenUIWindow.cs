using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Meta.Boosters;
using Halvrick.Remote;
using Halvrick.UISystem;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The overlay shown with the start screen before each race, the home of the bonus panels: the booster
/// modes' panel, or the old panel while bonuses are sold and none is on the vehicle yet. Only the panels'
/// buttons take taps; a tap anywhere else passes to the launch input as through the start screen.
/// </summary>
public sealed class BonusesScreenUIWindow : UIWindowBase
{
    private LevelChanger? _levelChanger;
    private PlayerVehicleController? _playerController;
    private BoostersRemoteConfigurator? _boosters;
    private IRemoteGameConfigProvider? _remote;

    public BonusesPanel? BonusesPanel { get; set; }

    public NewBonusesPanel? NewBonusesPanel { get; set; }

    [Inject]
    public void Construct(
        LevelChanger? levelChanger = null,
        PlayerVehicleController? playerController = null,
        BoostersRemoteConfigurator? boostersRemoteConfigurator = null,
        IRemoteGameConfigProvider? remote = null)
    {
        _levelChanger = levelChanger;
        _playerController = playerController;
        _boosters = boostersRemoteConfigurator;
        _remote = remote;
    }

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        if ((_boosters?.Mode ?? BoostersMode.Old) != BoostersMode.Old)
        {
            BonusesPanel?.SetActive(false);
            NewBonusesPanel?.SetActive(true);
            return;
        }

        NewBonusesPanel?.SetActive(false);
        BonusesPanel?.SetActive(IsOldPanelNeeded());
    }

    private bool IsOldPanelNeeded()
    {
        if ((_remote?.GetGameConfig().BuyableBonuses ?? 1) != 1)
        {
            return false;
        }

        if (_levelChanger?.CurrentLevel is { } level && level.FlowManager.TryGetLevelFlowComponent<LevelBonusesProcessor>(out var processor))
        {
            return !processor.HasAnyBonus(_playerController?.Vehicle);
        }

        return true;
    }
}
