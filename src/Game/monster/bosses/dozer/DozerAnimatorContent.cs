using Engine.Animation;

namespace Halvrick.Monster;

/// <summary>
/// The dozer boss's animator: four resting poses (dozer or walking machine, shovel down or up) and the
/// four triggers that blend between them. The walking machine lifts its chassis on legs that unfold from
/// the ground; the shovel's arms swing up about their hinge on the hull. A trigger that comes while another
/// change is under way waits for it, so "MECH;SHOVELUP" rises and then lifts the shovel.
/// </summary>
public static class DozerAnimatorContent
{
    public const string Dozer = "Dozer";
    public const string DozerShovelUp = "Dozer_ShovelUp";
    public const string Mech = "Mech";
    public const string MechShovelUp = "Mech_ShovelUp";

    /// <summary>The attack tags the dozer winds up for, as the regular monsters name them.</summary>
    public static readonly IReadOnlyList<string> WindUpTags = [MonsterAnimatorContent.Barrage, MonsterAnimatorContent.FireBalls, MonsterAnimatorContent.Minefield, MonsterAnimatorContent.Spikes];

    /// <summary>A folded leg's height as a share of its full length: flat under the tracks.</summary>
    public const float FoldedLeg = 0.02f;

    /// <param name="chassisPath">The pivot that carries everything but the legs.</param>
    /// <param name="shovelPath">The pivot of the shovel's arms.</param>
    /// <param name="legPaths">The legs of the walking form.</param>
    /// <param name="lift">How far, in metres, the walking form raises the chassis.</param>
    /// <param name="shovelAngle">The arms' angle about x with the shovel up (negative lifts the front).</param>
    public static AnimatorController Create(string monsterName, string chassisPath, string shovelPath, IReadOnlyList<string> legPaths, float lift, float shovelAngle, float transformSeconds, float shovelSeconds)
    {
        ArgumentNullException.ThrowIfNull(legPaths);
        var controller = new AnimatorController { Name = $"{monsterName} animator", DefaultState = Dozer };
        foreach (var trigger in new[] { DozerBehaviour.DozerToMechTrigger, DozerBehaviour.MechToDozerTrigger, DozerBehaviour.ShovelUpTrigger, DozerBehaviour.ShovelDownTrigger })
        {
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        foreach (var tag in WindUpTags)
        {
            controller.AddParameter(tag, AnimatorParameterType.Trigger);
        }

        controller.AddParameter(MonsterAnimatorContent.FireBalls + MonsterAnimationController.EndSuffix, AnimatorParameterType.Trigger);
        var rig = new Rig(chassisPath, shovelPath, legPaths, lift, shovelAngle) { TransformSeconds = transformSeconds, ShovelSeconds = shovelSeconds };
        foreach (var (state, mech, shovelUp) in Poses)
        {
            var clip = Pose(state.ToLowerInvariant(), chassisPath, shovelPath, legPaths, mech ? lift : 0f, shovelUp ? shovelAngle : 0f, mech);
            controller.Clips.Add(clip);
            controller.AddState(state, clip);
        }

        foreach (var (state, mech, shovelUp) in Poses)
        {
            WindUps(controller, rig, state, mech, shovelUp);
        }

        Link(controller, Dozer, Mech, DozerBehaviour.DozerToMechTrigger, transformSeconds);
        Link(controller, DozerShovelUp, MechShovelUp, DozerBehaviour.DozerToMechTrigger, transformSeconds);
        Link(controller, Mech, Dozer, DozerBehaviour.MechToDozerTrigger, transformSeconds);
        Link(controller, MechShovelUp, DozerShovelUp, DozerBehaviour.MechToDozerTrigger, transformSeconds);
        Link(controller, Dozer, DozerShovelUp, DozerBehaviour.ShovelUpTrigger, shovelSeconds);
        Link(controller, Mech, MechShovelUp, DozerBehaviour.ShovelUpTrigger, shovelSeconds);
        Link(controller, DozerShovelUp, Dozer, DozerBehaviour.ShovelDownTrigger, shovelSeconds);
        Link(controller, MechShovelUp, Mech, DozerBehaviour.ShovelDownTrigger, shovelSeconds);
        controller.Link();
        return controller;
    }

    /// <summary>The resting poses: the form and where the shovel is.</summary>
    private static readonly (string State, bool Mech, bool ShovelUp)[] Poses = [(Dozer, false, false), (DozerShovelUp, false, true), (Mech, true, false), (MechShovelUp, true, true)];

    /// <summary>The state of the pose a wind-up starts from, playing the attack of that tag.</summary>
    public static string WindUpState(string pose, string tag) => $"{pose}_{tag}";

    /// <summary>
    /// The pose's four wind-ups. Each is the pose's own values with the attack's motion on top, so it leaves
    /// and meets the pose without a jump; a form or shovel change during it goes straight to that pose.
    /// </summary>
    private static void WindUps(AnimatorController controller, Rig rig, string pose, bool mech, bool shovelUp)
    {
        var lift = mech ? rig.Lift : 0f;
        var shovel = shovelUp ? rig.ShovelAngle : 0f;

        // Up is the way the shovel rises, whichever sign the rig gives it.
        var up = rig.ShovelAngle < 0f ? -1f : 1f;

        // The shovel heaves up and the hull rears: the shells go as it snaps forward.
        Motion(controller, rig, pose, MonsterAnimatorContent.Barrage, 1.1f, 0.8f, loop: false, mech, lift, shovel,
            rise: [(0f, 0f), (0.6f, 0.35f), (0.8f, -0.12f), (1.1f, 0f)],
            pitch: [(0f, 0f), (0.6f, -6f), (0.8f, 3f), (1.1f, 0f)],
            roll: [(0f, 0f), (1.1f, 0f)],
            arms: [(0f, 0f), (0.6f, up * 28f), (0.8f, -up * 8f), (1.1f, 0f)]);

        // Shaking on its tracks, the shovel bucking once a round: a ball each round, until the end trigger.
        Motion(controller, rig, pose, MonsterAnimatorContent.FireBalls, 1.6f, 0.4f, loop: true, mech, lift, shovel,
            rise: [(0f, 0f), (0.4f, 0.18f), (0.8f, 0f), (1.2f, 0.18f), (1.6f, 0f)],
            pitch: [(0f, 0f), (0.4f, -2f), (0.8f, 0f), (1.6f, 0f)],
            roll: [(0f, 0f), (0.4f, 3f), (0.8f, 0f), (1.2f, -3f), (1.6f, 0f)],
            arms: [(0f, 0f), (0.4f, up * 14f), (0.8f, 0f), (1.6f, 0f)]);

        // The shovel scoops back and tips its load forward: the mines leave it at the tip.
        Motion(controller, rig, pose, MonsterAnimatorContent.Minefield, 1.0f, 0.65f, loop: false, mech, lift, shovel,
            rise: [(0f, 0f), (0.45f, 0.1f), (0.65f, 0f), (1.0f, 0f)],
            pitch: [(0f, 0f), (0.45f, -3f), (0.65f, 4f), (1.0f, 0f)],
            roll: [(0f, 0f), (1.0f, 0f)],
            arms: [(0f, 0f), (0.45f, up * 32f), (0.65f, -up * 18f), (1.0f, 0f)]);

        // It rises and slams itself down: the ground answers with spikes.
        Motion(controller, rig, pose, MonsterAnimatorContent.Spikes, 0.9f, 0.55f, loop: false, mech, lift, shovel,
            rise: [(0f, 0f), (0.35f, 0.6f), (0.55f, -0.25f), (0.9f, 0f)],
            pitch: [(0f, 0f), (0.35f, -4f), (0.55f, 5f), (0.9f, 0f)],
            roll: [(0f, 0f), (0.9f, 0f)],
            arms: [(0f, 0f), (0.35f, up * 20f), (0.55f, -up * 12f), (0.9f, 0f)]);
    }

    private static void Motion(AnimatorController controller, Rig rig, string pose, string tag, float length, float attackAt, bool loop, bool mech, float lift, float shovel, (float T, float V)[] rise, (float T, float V)[] pitch, (float T, float V)[] roll, (float T, float V)[] arms)
    {
        var name = WindUpState(pose, tag);
        var clip = new AnimationClip { Name = name.ToLowerInvariant(), Length = length, Loop = loop };

        // A folded dozer's rise is the whole hull on its tracks, a walking machine's its legs stretching.
        clip.AddCurve(rig.Chassis, "localPosition.y", Curve(rise, v => lift + v));
        clip.AddCurve(rig.Chassis, "localEulerAngles.x", Curve(pitch, v => v));
        clip.AddCurve(rig.Chassis, "localEulerAngles.z", Curve(roll, v => v));
        clip.AddCurve(rig.Shovel, "localEulerAngles.x", Curve(arms, v => shovel + v));
        foreach (var leg in rig.Legs)
        {
            clip.AddCurve(leg, "localScale.y", mech && lift > 0f ? Curve(rise, v => (lift + v) / lift) : Curve([(0f, 0f), (length, 0f)], _ => FoldedLeg));
        }

        clip.AddEvent(attackAt, MonsterAnimationController.AttackEventName, tag);
        controller.Clips.Add(clip);
        var state = controller.AddState(name, clip);
        controller.FindState(pose)!.AddTransition(name).When(tag).Over(0.12f);
        if (loop)
        {
            state.AddTransition(pose).When(tag + MonsterAnimationController.EndSuffix).Over(0.2f);
        }
        else
        {
            state.AddTransition(pose).AfterExitTime(1f).Over(0.15f);
        }

        var shovelUp = pose is DozerShovelUp or MechShovelUp;
        state.AddTransition(mech ? (shovelUp ? DozerShovelUp : Dozer) : (shovelUp ? MechShovelUp : Mech)).When(mech ? DozerBehaviour.MechToDozerTrigger : DozerBehaviour.DozerToMechTrigger).Over(rig.TransformSeconds);
        state.AddTransition(mech ? (shovelUp ? Mech : MechShovelUp) : (shovelUp ? Dozer : DozerShovelUp)).When(shovelUp ? DozerBehaviour.ShovelDownTrigger : DozerBehaviour.ShovelUpTrigger).Over(rig.ShovelSeconds);
    }

    private static AnimationCurve Curve((float T, float V)[] keys, Func<float, float> value) =>
        new([.. keys.Select(k => new Keyframe(k.T, value(k.V)))]);

    private static void Link(AnimatorController controller, string from, string to, string trigger, float seconds) =>
        controller.FindState(from)!.AddTransition(to).When(trigger).Over(seconds);

    /// <summary>A held pose with a slow breath in it: the engine rocks the dozer, the walking machine sways on its legs.</summary>
    private static AnimationClip Pose(string name, string chassisPath, string shovelPath, IReadOnlyList<string> legPaths, float lift, float shovelAngle, bool mech)
    {
        const float Length = 2f;
        var clip = new AnimationClip { Name = name, Length = Length, Loop = true };
        var bob = mech ? 0.12f : 0.04f;
        clip.AddCurve(chassisPath, "localPosition.y", new AnimationCurve([new Keyframe(0f, lift), new Keyframe(Length * 0.5f, lift + bob), new Keyframe(Length, lift)]));
        clip.AddCurve(chassisPath, "localEulerAngles.z", new AnimationCurve([new Keyframe(0f, 0f), new Keyframe(Length * 0.25f, mech ? 1.2f : 0.3f), new Keyframe(Length * 0.75f, mech ? -1.2f : -0.3f), new Keyframe(Length, 0f)]));
        clip.AddCurve(shovelPath, "localEulerAngles.x", new AnimationCurve([new Keyframe(0f, shovelAngle), new Keyframe(Length, shovelAngle)]));

        // Level: a wind-up's rear or nod settles back into the pose.
        clip.AddCurve(chassisPath, "localEulerAngles.x", new AnimationCurve([new Keyframe(0f, 0f), new Keyframe(Length, 0f)]));
        foreach (var leg in legPaths)
        {
            // Full length is the lift: the leg reaches from the ground to the tracks, and breathes with the chassis.
            var full = mech ? 1f : FoldedLeg;
            var breath = mech && lift > 0f ? (lift + bob) / lift : full;
            clip.AddCurve(leg, "localScale.y", new AnimationCurve([new Keyframe(0f, full), new Keyframe(Length * 0.5f, breath), new Keyframe(Length, full)]));
        }

        return clip;
    }

    private sealed record Rig(string Chassis, string Shovel, IReadOnlyList<string> Legs, float Lift, float ShovelAngle)
    {
        public float TransformSeconds { get; init; }

        public float ShovelSeconds { get; init; }
    }
}
