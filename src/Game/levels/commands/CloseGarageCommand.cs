using Halvrick.Commands;
using Halvrick.UISystem;
using Halvrick.Vehicles.Garage;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// The garage's way back: behind the transition screen the garage starts to unload and the level that
/// was being played comes back. Like the other moves it always lifts the cover and completes.
/// </summary>
public sealed class CloseGarageCommand(IGarage garage, UIWindowsProvider windowsProvider, CommandExecutor commands) : AsyncCommand
{
    protected override Task ExecuteAsync() => TransitionCover.Run(windowsProvider, () =>
    {
        garage.UnloadGarage();
        return commands.ExecuteAsync<LoadLastPlayedLevel>();
    });
}
