namespace Halvrick.Remote;

/// <summary>
/// The publisher SDK's remote settings as it hands them over: raw texts by key. The SDK adapts itself to
/// this; the game turns the texts into <see cref="RemoteGameConfig"/> and never keeps them.
/// </summary>
public interface IRemoteConfigSource
{
    /// <summary>Whether the SDK holds a delivered record; until then every key has its default.</summary>
    bool IsDelivered { get; }

    /// <summary>The delivered text of a key, or null when the delivered record lacks the key.</summary>
    string? GetValue(string key);
}
