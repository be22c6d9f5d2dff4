namespace Halvrick.Remote;

/// <summary>Hands out the remote game configuration as it stands now; call it at every read and keep no copy.</summary>
public interface IRemoteGameConfigProvider
{
    RemoteGameConfig GetGameConfig();
}
