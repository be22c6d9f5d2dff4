using Engine.Animation;

namespace Halvrick.Monster;

/// <summary>
/// The monster animator every monster ships with: an idle sway, a wind-up per attack kind that calls
/// <c>AttackTrigger</c> with its tag at the moment the attack goes, a looping fire-ball wind-up that runs
/// until its "_END" trigger, and a clap per arm that swings the arm's striker down in front of the monster.
/// The arms are the pivots the monster's clap limbs hang on, animated about their x axis.
/// </summary>
public static class MonsterAnimatorContent
{
    public const string Idle = "Idle";
    public const string Barrage = "Barrage";
    public const string FireBalls = "FireBalls";
    public const string Minefield = "Minefield";
    public const string Spikes = "Spikes";
    public const string ClapLeft = "Clap_L";
    public const string ClapRight = "Clap_R";
    public const string LeftArm = "ClapArm_L";
    public const string RightArm = "ClapArm_R";

    /// <summary>The arm's angle at the bottom of a clap when the monster names none: forward and down, towards the coming vehicle.</summary>
    public const float DefaultSlamAngle = -118f;

    /// <param name="slamLeft">The left limb's angle at the bottom of its clap.</param>
    /// <param name="slamRight">The right limb's.</param>
    public static AnimatorController Create(string monsterName, float slamLeft = DefaultSlamAngle, float slamRight = DefaultSlamAngle)
    {
        var controller = new AnimatorController { Name = $"{monsterName} animator", DefaultState = Idle };
        foreach (var trigger in new[] { Barrage, FireBalls, FireBalls + MonsterAnimationController.EndSuffix, Minefield, Spikes, ClapLeft, ClapRight })
        {
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        var idle = Clip("idle", 2.4f, loop: true, (LeftArm, [(0f, 0f), (1.2f, 6f), (2.4f, 0f)]), (RightArm, [(0f, 0f), (1.2f, -6f), (2.4f, 0f)]));
        controller.Clips.Add(idle);
        controller.AddState(Idle, idle);

        // Arms up and a heave: the shells go at the top of it.
        WindUp(controller, Barrage, 1.1f, 0.8f, (LeftArm, [(0f, 0f), (0.6f, 28f), (0.8f, -20f), (1.1f, 0f)]), (RightArm, [(0f, 0f), (0.6f, 28f), (0.8f, -20f), (1.1f, 0f)]));

        // A throw with both arms: the mines leave the hands at its end.
        WindUp(controller, Minefield, 1.0f, 0.65f, (LeftArm, [(0f, 0f), (0.45f, 35f), (0.65f, -55f), (1.0f, 0f)]), (RightArm, [(0f, 0f), (0.45f, 35f), (0.65f, -55f), (1.0f, 0f)]));

        // Both arms beat downwards: the ground answers with spikes.
        WindUp(controller, Spikes, 0.9f, 0.55f, (LeftArm, [(0f, 0f), (0.35f, 20f), (0.55f, -70f), (0.9f, 0f)]), (RightArm, [(0f, 0f), (0.35f, 20f), (0.55f, -70f), (0.9f, 0f)]));

        // Arms thrown one after the other, round and round until the end trigger: a ball each round.
        var fire = Clip("fireballs", 1.6f, loop: true, (LeftArm, [(0f, 0f), (0.4f, -45f), (0.8f, 0f), (1.6f, 0f)]), (RightArm, [(0f, 0f), (0.8f, 0f), (1.2f, -45f), (1.6f, 0f)]));
        fire.AddEvent(0.4f, MonsterAnimationController.AttackEventName, FireBalls);
        controller.Clips.Add(fire);
        controller.AddState(FireBalls, fire);
        controller.AddAnyStateTransition(FireBalls).When(FireBalls).Over(0.15f);
        controller.FindState(FireBalls)!.AddTransition(Idle).When(FireBalls + MonsterAnimationController.EndSuffix).Over(0.2f);

        Clap(controller, ClapLeft, LeftArm, slamLeft);
        Clap(controller, ClapRight, RightArm, slamRight);
        controller.Link();
        return controller;
    }

    private static void WindUp(AnimatorController controller, string tag, float length, float attackAt, params (string Arm, (float T, float Angle)[] Keys)[] arms)
    {
        var clip = Clip(tag.ToLowerInvariant(), length, loop: false, arms);
        clip.AddEvent(attackAt, MonsterAnimationController.AttackEventName, tag);
        controller.Clips.Add(clip);
        controller.AddState(tag, clip).AddTransition(Idle).AfterExitTime(1f).Over(0.15f);
        controller.AddAnyStateTransition(tag).When(tag).Over(0.1f);
    }

    private static void Clap(AnimatorController controller, string trigger, string arm, float slam)
    {
        // Drawn back, then down through the space in front of the monster, held, and lifted again.
        var clip = Clip(trigger.ToLowerInvariant(), 1.8f, loop: false, (arm, [(0f, 0f), (0.35f, 25f), (0.62f, slam), (1.25f, slam), (1.8f, 0f)]));
        clip.AddEvent(0.3f, nameof(MonsterClapLimbs.RearmStrikers));
        controller.Clips.Add(clip);
        controller.AddState(trigger, clip).AddTransition(Idle).AfterExitTime(1f).Over(0.1f);
        controller.AddAnyStateTransition(trigger).When(trigger).Over(0.05f);
    }

    private static AnimationClip Clip(string name, float length, bool loop, params (string Arm, (float T, float Angle)[] Keys)[] arms)
    {
        var clip = new AnimationClip { Name = name, Length = length, Loop = loop };
        foreach (var (arm, keys) in arms)
        {
            clip.AddCurve(arm, "localEulerAngles.x", new AnimationCurve([.. keys.Select(k => new Keyframe(k.T, k.Angle))]));
        }

        return clip;
    }
}
