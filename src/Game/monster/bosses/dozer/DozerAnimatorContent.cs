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

        foreach (var (state, mech, shovelUp) in new[] { (Dozer, false, false), (DozerShovelUp, false, true), (Mech, true, false), (MechShovelUp, true, true) })
        {
            var clip = Pose(state.ToLowerInvariant(), chassisPath, shovelPath, legPaths, mech ? lift : 0f, shovelUp ? shovelAngle : 0f, mech);
            controller.Clips.Add(clip);
            controller.AddState(state, clip);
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
        foreach (var leg in legPaths)
        {
            // Full length is the lift: the leg reaches from the ground to the tracks, and breathes with the chassis.
            var full = mech ? 1f : FoldedLeg;
            var breath = mech && lift > 0f ? (lift + bob) / lift : full;
            clip.AddCurve(leg, "localScale.y", new AnimationCurve([new Keyframe(0f, full), new Keyframe(Length * 0.5f, breath), new Keyframe(Length, full)]));
        }

        return clip;
    }
}
