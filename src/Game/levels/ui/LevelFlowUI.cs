using Engine.Core;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Halvrick.Core.Levels;

/// <summary>
/// The level's side of the window system: it picks the window of each step of the race loop and what it
/// is shown with. No show here hides other windows; the race screens sit over what is up.
/// </summary>
public sealed class LevelFlowUI : ILevelFlowUI
{
    private readonly UIWindowsProvider _windowsProvider;
    private readonly LevelsPlayerData _levelsPlayerData;
    private readonly IBoostersModeSource? _boostersRemoteConfigurator;
    private GamePlayScreenUIWindow? _gamePlayScreen;

    public LevelFlowUI(UIWindowsProvider windowsProvider, LevelsPlayerData levelsPlayerData, IBoostersModeSource? boostersRemoteConfigurator = null)
    {
        _windowsProvider = windowsProvider;
        _levelsPlayerData = levelsPlayerData;
        _boostersRemoteConfigurator = boostersRemoteConfigurator;
    }

    /// <summary>The remote booster mode; without its reader, the default of the remote settings.</summary>
    private BoostersMode BoostersMode => _boostersRemoteConfigurator?.Mode ?? BoostersMode.AutoApplyAll;

    public void ShowStartScreen() => _windowsProvider.ShowWindowSafe<StartScreenUIWindow>(new StartScreenUIWindow.WindowParameters(false));

    public void HideStartScreen() => _windowsProvider.HideWindowSafe<StartScreenUIWindow>();

    public void ShowBonusesScreen() => _windowsProvider.ShowWindowSafe<BonusesScreenUIWindow>();

    public void HideBonusesScreen() => _windowsProvider.HideWindowSafe<BonusesScreenUIWindow>();

    public void ShowBoosterOffersScreen(Action onClose) =>
        _windowsProvider.ShowWindowSafe<BoosterOffersScreenUIWindow>(new BoosterOffersScreenUIWindow.BoosterOffersScreenUIWindowParameters(onClose));

    public void ShowGameplayScreen() => _gamePlayScreen = _windowsProvider.ShowWindowSafe<GamePlayScreenUIWindow>();

    public void HideGameplayScreen() => _windowsProvider.HideWindowSafe<GamePlayScreenUIWindow>();

    /// <summary>Flashes the gameplay screen last shown, when it is still there.</summary>
    public void PlayDamageEffect()
    {
        if (_gamePlayScreen is { IsAlive: true } screen && screen.GameObject.IsAlive)
        {
            screen.PlayDamageEffect();
        }
    }

    public void ShowRaceFailScreen(Action closeCallback) =>
        _windowsProvider.ShowWindowSafe<RaceFailScreenUIWindow>(new RaceFailScreenUIWindow.WindowParameters { OnCloseCallback = closeCallback });

    public void HideRaceFailScreen() => _windowsProvider.HideWindowSafe<RaceFailScreenUIWindow>();

    public void ShowRaceEndScreen(Action closeCallback) =>
        _windowsProvider.ShowWindowSafe<RaceFinishScreenUIWindow>(new RaceFinishScreenUIWindow.WindowParameters { OnCloseCallback = closeCallback });

    public void HideRaceEndScreen() => _windowsProvider.HideWindowSafe<RaceFinishScreenUIWindow>();

    /// <summary>The boss variant on a boss level, else the boosters variant (without a reward) unless the booster mode is the old one.</summary>
    public void ShowLevelEndScreen(IRewardData rewardData, Action closeCallback)
    {
        if (_levelsPlayerData.IsBossLevelCurrent)
        {
            _windowsProvider.ShowWindowSafe<LevelBossEndScreenUIWindow>(new LevelEndScreenUIWindow.WindowParameters(rewardData, closeCallback));
        }
        else if (BoostersMode != BoostersMode.Old)
        {
            _windowsProvider.ShowWindowSafe<BoostersLevelEndScreenUIWindow>(new BoostersLevelEndScreenUIWindow.WindowParameters(closeCallback));
        }
        else
        {
            _windowsProvider.ShowWindowSafe<LevelEndScreenUIWindow>(new LevelEndScreenUIWindow.WindowParameters(rewardData, closeCallback));
        }
    }

    /// <summary>
    /// Puts up the screens of an armed race: the start and bonuses screens, after taking down a start,
    /// bonuses, race-end or race-fail screen still up. A booster offer on screen is left alone; its close
    /// goes on with the race.
    /// </summary>
    public void ResetRaceScreens()
    {
        if (_windowsProvider.TryGetShowingWindow<BoosterOffersScreenUIWindow>(out _))
        {
            return;
        }

        HideStartScreen();
        HideBonusesScreen();
        HideRaceEndScreen();
        HideRaceFailScreen();
        ShowStartScreen();
        ShowBonusesScreen();
    }

    public void HideGameFlowScreens()
    {
        HideGameplayScreen();
        HideStartScreen();
        HideRaceEndScreen();
        HideRaceFailScreen();
        HideBonusesScreen();
        _windowsProvider.HideWindowSafe<BoosterOffersScreenUIWindow>();
    }

    public void HideAllScreens() => _windowsProvider.HideAll();
}
