namespace Halvrick.Vehicles;

/// <summary>
/// The level's vehicle camera state: the level's vehicle controller writes <see cref="ECameraType.Start"/>
/// at each race start, <see cref="ECameraType.Default"/> at the launch and <see cref="ECameraType.Death"/>
/// when the vehicle is destroyed; the level's <see cref="VehicleCameras"/> follow it.
/// </summary>
public sealed class VehicleCamerasManager
{
    private ECameraType _cameraType = ECameraType.Default;

    /// <summary>Raised with the new state after each change; a plain call.</summary>
    public event Action<ECameraType>? Changed;

    /// <summary>Writing the current value does nothing; a different one is stored first, then announced.</summary>
    public ECameraType CameraType
    {
        get => _cameraType;
        set
        {
            if (value == _cameraType)
            {
                return;
            }

            _cameraType = value;
            Changed?.Invoke(value);
        }
    }
}
