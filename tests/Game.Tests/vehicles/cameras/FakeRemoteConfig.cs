using Halvrick.Remote;

namespace Game.Tests.Vehicles.Cameras;

/// <summary>A remote configuration whose old_cameras key the test sets; read afresh at every use, as the game does.</summary>
internal sealed class FakeRemoteConfig : IRemoteGameConfigProvider
{
    public string? OldCameras { get; set; }

    public RemoteGameConfig GetGameConfig() =>
        RemoteGameConfig.FromDelivered(key => key == RemoteConfigKeys.OldCameras ? OldCameras : null, static (_, _, _) => { });
}
