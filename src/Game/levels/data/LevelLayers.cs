namespace Halvrick.Core.Levels;

/// <summary>The physics layers the level templates put their objects on.</summary>
public static class LevelLayers
{
    /// <summary>The monster's clusters.</summary>
    public const int Monster = 3;

    /// <summary>The road, its ramps and its side walls: the default layer, the only one the vehicle's ground ray sees.</summary>
    public const int Track = 0;

    /// <summary>The ground around the monster: touching it ends the race.</summary>
    public const int FinishGround = 9;

    /// <summary>The scenery beside the track: ground, hills and props.</summary>
    public const int Scenery = 11;
}
