using Halvrick.Commands;
using Halvrick.UISystem;
using Halvrick.Vehicles.Garage;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// The main screen's way into the garage: behind the transition screen the level goes and the garage
/// loads. A failure on the way is logged, and the cover lifts and the command completes all the same, so
/// the player is never left behind it.
/// </summary>
public sealed class OpenGarageCommand(LevelChanger levelChanger, IGarage garage, UIWindowsProvider windowsProvider) : AsyncCommand
{
    protected override Task ExecuteAsync() => TransitionCover.Run(windowsProvider, () =>
    {
        levelChanger.UnloadCurrentLevel();
        return garage.LoadGarage();
    });
}
