using Engine.Storage;

namespace Halvrick.PlayerDataSystem;

/// <summary>What the registry needs of a record beyond <see cref="IPlayerData"/>: where it lives and the store it lives in.</summary>
internal interface IStoredRecord
{
    string PrefsKey { get; }

    void AttachStore(IPreferenceStore store);
}
