using Halvrick.Remote;
using Publisher;

namespace Halvrick.Publishing;

/// <summary>The SDK's remote settings as the game's remote readers take them.</summary>
public sealed class SdkRemoteConfigSource(IRemoteConfig remoteConfig) : IRemoteConfigSource
{
    public bool IsDelivered => remoteConfig.IsDelivered;

    /// <summary>Null before delivery, for a key the delivery lacks and for a key delivered without a value.</summary>
    public string? GetValue(string key) =>
        remoteConfig.IsDelivered && remoteConfig.TryGetValue(key, out var value) ? value : null;
}
