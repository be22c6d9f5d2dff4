namespace Halvrick.Sound;

/// <summary>The speed of a vehicle as a ramp trigger reads it: the length of its body's world velocity, in world units per second.</summary>
public interface IVehicleSpeed
{
    float Speed { get; }
}
