namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>The attachment points a vehicle offers, by the numbers the game gives them.</summary>
public enum SocketId
{
    /// <summary>Where the bomb bonus hangs: at the front, so it meets the monster first.</summary>
    BombBonus = 0,

    /// <summary>Where the rocket launcher stands: on the roof, clear of the body, facing forward.</summary>
    RocketLauncherBonus = 1,
}
