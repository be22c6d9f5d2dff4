namespace Publisher;

/// <summary>Whether the publisher's services are up. Ads and the remote settings wait for it.</summary>
public interface ISdkInitialization
{
    bool IsInitialized { get; }

    /// <summary>Raised once, on the main thread, when <see cref="IsInitialized"/> turns true.</summary>
    event Action? Initialized;
}
