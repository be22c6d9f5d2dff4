namespace Halvrick.PlayerDataSystem;

/// <summary>Flags of the whole game that belong to no feature's record.</summary>
[InitPlayerData]
public sealed partial class CommonPlayerData : PlayerDataBase<CommonPlayerData.Data, CommonPlayerData>
{
    /// <summary>Does not save: the boss watcher saves after setting it.</summary>
    public bool IsBossPopupShowed
    {
        get => data.IsBossPopupShowed;
        set => data.IsBossPopupShowed = value;
    }
}
