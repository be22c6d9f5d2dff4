namespace Halvrick.PlayerDataSystem;

/// <summary>A stored record as the registry sees it: keyed once, then loaded and saved on request.</summary>
public interface IPlayerData
{
    /// <summary>Gives the record its storage key: the prefix followed by the record's class name.</summary>
    void Init(string prefixPrefsKey);

    void LoadData();

    void SaveData();
}
