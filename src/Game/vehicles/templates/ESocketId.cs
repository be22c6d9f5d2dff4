namespace Halvrick.Vehicles;

/// <summary>The attachment points a vehicle template may offer to bonus devices.</summary>
public enum ESocketId
{
    BombBonus = 0,
    RocketLauncherBonus = 1,
}
