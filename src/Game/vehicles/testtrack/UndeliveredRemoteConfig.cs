using Halvrick.Remote;

namespace Halvrick.Vehicles.TestTrack;

/// <summary>A remote record that never arrives: the test track runs on every setting's default, as the game does before the SDK delivers.</summary>
public sealed class UndeliveredRemoteConfig : IRemoteConfigSource
{
    public bool IsDelivered => false;

    public string? GetValue(string key) => null;
}
