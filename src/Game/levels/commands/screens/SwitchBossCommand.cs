using Engine.Core;
using Engine.Tasks;
using Halvrick.Commands;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Goes from a regular level to the next boss level, or from a boss level back to the regular level that
/// is due, behind the transition screen. A load that fails is logged and leaves the cover up, so the
/// player never sees a half-built level.
/// </summary>
public sealed class SwitchBossCommand(LevelChanger levelChanger, LevelsPlayerData levelsPlayerData, UIWindowsProvider windowsProvider) : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute() => Run().Forget();

    private async Task Run()
    {
        try
        {
            windowsProvider.HideWindowSafe<StartScreenUIWindow>();
            windowsProvider.HideWindowSafe<BonusesScreenUIWindow>();
            var transition = windowsProvider.ShowWindowSafe<TransitionScreenUIWindow>(true, null);
            if (transition is not null)
            {
                await transition.WaitShowAnimation();
            }

            if (levelsPlayerData.IsBossLevelCurrent)
            {
                await levelChanger.LoadLevel();
            }
            else
            {
                await levelChanger.LoadNextBossLevelAsync();
            }

            windowsProvider.HideWindowSafe<TransitionScreenUIWindow>();
            IsCompleted = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{nameof(SwitchBossCommand)} failed");
        }
    }
}
