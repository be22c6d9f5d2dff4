namespace Halvrick.Vehicles.Garage;

/// <summary>
/// What the moves into and out of the garage ask of it: its scene and window come and go. The garage
/// itself implements it; until one is bound, the level commands that need it are not offered.
/// </summary>
public interface IGarage
{
    /// <summary>Loads and shows the garage scene and its window.</summary>
    Task LoadGarage();

    /// <summary>Starts the garage's unload; nobody waits for it.</summary>
    void UnloadGarage();
}
