using Halvrick.Remote;

namespace Game.Tests.Foundation.Remote;

/// <summary>The SDK's texts as a test sets them; setting any value counts as a delivered record.</summary>
internal sealed class FakeRemoteConfigSource : IRemoteConfigSource
{
    private readonly Dictionary<string, string?> _values = [];

    public bool IsDelivered { get; set; }

    public string? this[string key]
    {
        get => _values.GetValueOrDefault(key);
        set
        {
            _values[key] = value;
            IsDelivered = true;
        }
    }

    public string? GetValue(string key) => _values.GetValueOrDefault(key);

    public static (FakeRemoteConfigSource Source, RemoteGameConfigProvider Provider) Create()
    {
        var source = new FakeRemoteConfigSource();
        return (source, new RemoteGameConfigProvider(source));
    }
}
