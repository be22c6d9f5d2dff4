using Halvrick.Remote;

namespace Game.Tests.UI;

/// <summary>Remote settings the test writes key by key; nothing delivered reads as the defaults.</summary>
public sealed class FakeRemote : IRemoteGameConfigProvider
{
    public Dictionary<string, string> Values { get; } = [];

    public RemoteGameConfig GetGameConfig() =>
        RemoteGameConfig.FromDelivered(key => Values.GetValueOrDefault(key), (_, _, _) => { });
}
