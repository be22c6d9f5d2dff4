using Engine.Core;

namespace Halvrick.Remote;

/// <summary>
/// Builds the remote game configuration from the SDK's current texts at every call, so a record the SDK
/// delivers while the game runs is seen by the next read. Before delivery each call gets a new record of
/// defaults. Keys the debug menu changed in memory stand over both.
/// </summary>
public sealed class RemoteGameConfigProvider(IRemoteConfigSource source, RemoteConfigOverrides? overrides = null) : IRemoteGameConfigProvider
{
    // Reads happen many times a race; a bad value is worth one line, not one per read.
    private readonly HashSet<(string Key, string Text)> _reported = [];

    public RemoteGameConfig GetGameConfig()
    {
        if (overrides is { IsEmpty: false } changed)
        {
            return RemoteGameConfig.FromDelivered(key => changed.Over(key, source.IsDelivered ? source.GetValue(key) : null), ReportMalformed);
        }

        return source.IsDelivered ? RemoteGameConfig.FromDelivered(source.GetValue, ReportMalformed) : new RemoteGameConfig();
    }

    private void ReportMalformed(string key, string text, int kept)
    {
        if (_reported.Add((key, text)))
        {
            Log.Error($"The remote setting {key} holds \"{text}\", which is not a whole number; the default {kept} is used");
        }
    }
}
