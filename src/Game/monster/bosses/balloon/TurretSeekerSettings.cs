using Engine.Core;

namespace Halvrick.Monster;

/// <summary>
/// A boss level's tuning of the turrets its monster carries: placed on the object the monster is put
/// under (its start), so the level, not the monster's content, says how far and how fast they aim.
/// </summary>
public sealed class TurretSeekerSettings : Behaviour
{
    public float IdleRotationDuration { get; set; } = 0.2f;

    public float IdleRotationPause { get; set; } = 0.2f;

    public float StartFollowDistance { get; set; } = 200f;

    public float FollowSpeed { get; set; } = 10f;

    public void ApplyTo(TurretSeeker seeker)
    {
        ArgumentNullException.ThrowIfNull(seeker);
        seeker.IdleRotationDuration = Math.Max(IdleRotationDuration, 0f);
        seeker.IdleRotationPause = Math.Max(IdleRotationPause, 0f);
        seeker.StartFollowDistance = Math.Max(StartFollowDistance, 0f);
        seeker.FollowSpeed = Math.Max(FollowSpeed, 0f);
    }
}
