using Engine.Core;

namespace Halvrick.Monster;

/// <summary>
/// The monster's clap limbs: a striker stops striking after its first hit, so every swing arms them
/// again as it starts down (a clip event of the clap calls <see cref="RearmStrikers"/>).
/// </summary>
public sealed class MonsterClapLimbs : Behaviour
{
    private readonly List<VoxelStriker> _strikers = [];

    public void RearmStrikers()
    {
        _strikers.Clear();
        GameObject.GetComponentsInChildren(_strikers);
        foreach (var striker in _strikers)
        {
            // Switching it off and on is its own re-arm: its collider comes back and it may damage again.
            striker.Enabled = false;
            striker.Enabled = true;
        }

        _strikers.Clear();
    }
}
