using System.Numerics;
using Engine.Core;
using VoxelEngine.Destructions;

namespace Halvrick.Monster;

/// <summary>
/// A point on the monster from which an attack of one kind starts. It is available while the part it
/// stands on is held to the monster, and free until a race's choice gives it to an attack.
/// </summary>
public sealed class AttackOrigin : Behaviour
{
    private VoxelsJoint? _joint;
    private bool _jointLookedUp;

    public MonsterAttackType AttackType { get; set; }

    public bool IsAvailable { get; private set; } = true;

    public bool IsFree { get; private set; } = true;

    /// <summary>The hold of the point on the monster; taken from the same object when none was authored.</summary>
    public VoxelsJoint? Joint
    {
        get
        {
            if (!_jointLookedUp)
            {
                _jointLookedUp = true;
                _joint ??= GetComponent<VoxelsJoint>();
            }

            return _joint;
        }
        set
        {
            _joint = value;
            _jointLookedUp = true;
        }
    }

    public bool HasJoint => Joint is not null;

    public Vector3 SpawnerOrigin => Transform.Position;

    public bool TryOccupie()
    {
        if (!IsFree || !IsAvailable)
        {
            return false;
        }

        IsFree = false;
        return true;
    }

    public void Reset() => IsFree = true;

    protected override void OnEnable()
    {
        IsAvailable = true;
        if (Joint is { } joint)
        {
            joint.FixationUpdated += HandleFixationUpdated;
            joint.FixationBroken += HandleFixationBroken;
        }
    }

    protected override void OnDisable()
    {
        IsAvailable = false;
        if (Joint is { } joint)
        {
            joint.FixationUpdated -= HandleFixationUpdated;
            joint.FixationBroken -= HandleFixationBroken;
        }
    }

    private void HandleFixationUpdated() => IsAvailable = Joint?.IsFixed ?? IsAvailable;

    private void HandleFixationBroken() => IsAvailable = false;
}
