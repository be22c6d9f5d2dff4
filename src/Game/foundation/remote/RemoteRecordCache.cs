using Engine.Core;

namespace Halvrick.Remote;

/// <summary>
/// The shared rule of the remote-setting readers: the record is parsed at first use and kept once it
/// parses, even if the remote text changes later; while the text is absent or unreadable every use tries
/// again, and an unreadable text is logged each time.
/// </summary>
internal sealed class RemoteRecordCache<T>(IRemoteGameConfigProvider remote, string key, Func<RemoteGameConfig, string?> textOf)
    where T : class, new()
{
    private T? _remoteDataCache;

    public T? Get()
    {
        if (_remoteDataCache is not null)
        {
            return _remoteDataCache;
        }

        var text = textOf(remote.GetGameConfig());
        try
        {
            if (PlainJsonReader.TryRead<T>(text, out var record))
            {
                _remoteDataCache = record;
            }
        }
        catch (Exception e) when (PlainJsonReader.IsReadError(e))
        {
            Log.Exception(e, $"The remote setting {key} could not be read, so the built-in values apply");
        }

        return _remoteDataCache;
    }
}
