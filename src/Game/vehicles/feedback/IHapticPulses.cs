namespace Halvrick.Vehicles;

/// <summary>The device's vibration as the vehicle plays it.</summary>
public interface IHapticPulses
{
    /// <summary>The short tick of ploughing through the monster.</summary>
    void LightImpact();

    /// <summary>The knock of losing voxels.</summary>
    void MediumImpact();
}
