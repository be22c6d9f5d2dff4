using Halvrick.Commands;
using Halvrick.UI;
using Halvrick.UISystem;
using Halvrick.Vehicles.Garage;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// The garage's way back: behind the transition screen the garage starts to unload and the level that
/// was being played comes back. Like the other moves it always lifts the cover and completes.
/// </summary>
public sealed class CloseGarageCommand(IGarage garage, UIWindowsProvider windowsProvider, CommandExecutor commands) : AsyncCommand
{
    protected override async Task ExecuteAsync()
    {
        try
        {
            var transition = windowsProvider.ShowWindowSafe<TransitionScreenUIWindow>(true, null);
            if (transition is not null)
            {
                await transition.WaitShowAnimation();
            }

            garage.UnloadGarage();
            await commands.ExecuteAsync<LoadLastPlayedLevel>();
        }
        finally
        {
            windowsProvider.HideWindowSafe<TransitionScreenUIWindow>();
        }
    }
}
