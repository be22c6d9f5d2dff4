using Halvrick.Remote;
using Publisher;

namespace Halvrick.Installers;

/// <summary>The publisher's remote settings as the game's remote readers take them.</summary>
public sealed class PublisherRemoteConfigSource(IRemoteConfig remote) : IRemoteConfigSource
{
    public bool IsDelivered => remote.IsDelivered;

    public string? GetValue(string key) => remote.TryGetValue(key, out var value) ? value : null;
}
