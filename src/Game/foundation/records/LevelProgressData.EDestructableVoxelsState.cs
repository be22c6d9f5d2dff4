/*
 * Tags each saved monster part; BuildState attaches voxel bytes only to Damaged.
 */
namespace Halvrick.PlayerDataSystem;

public sealed partial class LevelProgressData
{
    public enum EDestructableVoxelsState : byte
    {
        Normal = 0,
        Damaged = 1,
        Collapsed = 2,
    }
}
