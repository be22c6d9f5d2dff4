/*
 * Holds the stored flag behind CommonPlayerData's property, whose setter does not save.
 */
namespace Halvrick.PlayerDataSystem;

public sealed partial class CommonPlayerData
{
    public sealed class Data
    {
        public bool IsBossPopupShowed;
    }
}
