/*
 * Drives the attack controller through the phases of a race and checks which attacks it switches
 * and which animator triggers it sets. A test may give the monster an animator, then loads a
 * collection of attacks, which also starts the race, and launches it, after which trigger volumes
 * take effect. Probes record the calls they receive as "on", "off" and "reset". An attack with a
 * tag goes through a wind-up: the start trigger only sets the animator trigger and queues the
 * attack, and the clip event, which tests raise by hand through AttackTrigger, switches it on.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Halvrick.Monster;

namespace Game.Tests.Monster.Attacks;

public sealed class LevelMonsterAttackControllerTests : IDisposable
{
    private const string Tag = "Roar";

    private readonly AttackRig _rig = new();
    private readonly Collider _vehicle;

    public LevelMonsterAttackControllerTests()
    {
        _rig.Origin(MonsterAttackType.DeathRay);
        _vehicle = new GameObject("Vehicle", _rig.Level.Transform).AddComponent<BoxCollider>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The end rows expect "off" even though nothing was started first. A tagged start expects no
    /// call, because the attack waits for its clip event, while a tagged end switches off at once
    /// and sets the end trigger only if the animator has one.
    /// </summary>
    public static TheoryData<MonsterAttackType, MonsterAttackTrigger.Purpose, bool, bool, bool, string, string> Triggers => new()
    {
        // kind of the trigger, purpose, triggers active, tagged attack, end trigger on the animator → attack calls, animator triggers set
        { MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack, true, false, false, "on", "" },
        { MonsterAttackType.Clap, MonsterAttackTrigger.Purpose.StartAttack, true, false, false, "", "" },
        { MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack, false, false, false, "", "" },
        { MonsterAttackType.Any, MonsterAttackTrigger.Purpose.EndAttack, true, false, false, "off", "" },
        { MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack, true, true, false, "", Tag },
        { MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack, true, true, true, "", Tag },
        { MonsterAttackType.Any, MonsterAttackTrigger.Purpose.EndAttack, true, true, false, "off", "" },
        { MonsterAttackType.Any, MonsterAttackTrigger.Purpose.EndAttack, true, true, true, "off", Tag + "_END" },
        { MonsterAttackType.Any, MonsterAttackTrigger.Purpose.EndAttack, false, true, true, "", "" },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_trigger_switches_the_race_s_attacks_of_its_kind_by_its_purpose_through_the_wind_up_when_there_is_one(
        MonsterAttackType kind, MonsterAttackTrigger.Purpose purpose, bool active, bool tagged, bool endTrigger, string calls, string animatorTriggers)
    {
        var animator = Monster(endTrigger);
        var probe = Load(AttackRig.Config<ProbeSpawner>("ray", tag: tagged ? Tag : ""));
        // Trigger volumes count only after the launch, so the inactive rows stop after the race
        // start that Load makes.
        if (active)
        {
            _rig.Control.OnRaceLaunch();
        }

        Pass(kind, purpose);

        // Resets belong to the race cycle, so they are left out and only the switching is
        // compared.
        Assert.Equal(calls, string.Join(",", probe.Calls.Where(c => c != "reset")));
        Assert.Equal(animatorTriggers, string.Join(",", animator.Parameters.Where(p => p.Type == AnimatorParameterType.Trigger && animator.GetTrigger(p.Name)).Select(p => p.Name)));
    }

    [Fact]
    public void A_start_trigger_of_one_kind_leaves_the_other_kinds_of_the_selection_alone()
    {
        _rig.Origin(MonsterAttackType.Clap, "arm");
        var animator = Monster(endTrigger: false);
        // The lopsided weights go with the casts by index: Load takes the first available attack
        // as the ray probe, and the test takes the second as the clap.
        var ray = Load(
            AttackRig.Config<ProbeSpawner>("ray", multi: true, weight: 1000f),
            AttackRig.Config<ClapAttack>("clap", multi: true, weight: 0.001f, setup: c =>
            {
                c.AttackAnimationTriggers = ["Clap"];
                c.SetAnimator(animator);
            }));
        var clap = (ClapAttack)_rig.Control.AvailableAttacks[1];
        _rig.Control.OnRaceLaunch();

        Pass(MonsterAttackType.Clap, MonsterAttackTrigger.Purpose.StartAttack);
        Assert.True(clap.IsClapping);
        Assert.DoesNotContain(ray.Calls, c => c != "reset");

        // A volume of kind Any also reaches the ray, which shows that it was selected and merely
        // passed over by the Clap volume.
        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);
        Assert.Equal(["on"], ray.Calls.Where(c => c != "reset"));
    }

    [Fact]
    public void A_wind_up_without_an_end_trigger_starts_at_its_clip_event_leaves_the_queue_and_later_ends_without_the_animator()
    {
        var animator = Monster(endTrigger: false);
        var probe = Load(AttackRig.Config<ProbeSpawner>("ray", tag: Tag));
        _rig.Control.OnRaceLaunch();

        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);
        Assert.Single(_rig.Control.QueuedForAnimation);
        // Stands for the event in the wind-up clip. Until it comes the attack is queued and still
        // off.
        _rig.Control.AnimationController!.AttackTrigger(Tag);

        Assert.Equal(["on"], probe.Calls.Where(c => c != "reset"));
        Assert.Empty(_rig.Control.QueuedForAnimation);
        // Nothing in this animator uses up the start trigger, so it is cleared by hand. Otherwise
        // the last assertion would find it and could not tell whether the end had set anything.
        animator.ResetTrigger(Tag);
        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.EndAttack);
        Assert.Equal(["on", "off"], probe.Calls.Where(c => c != "reset"));
        Assert.DoesNotContain(animator.Parameters, p => animator.GetTrigger(p.Name));
    }

    [Fact]
    public void A_looping_wind_up_is_started_once_for_two_start_triggers_and_stays_queued_after_its_event()
    {
        var animator = Monster(endTrigger: true);
        var probe = Load(AttackRig.Config<ProbeSpawner>("ray", tag: Tag));
        var triggered = 0;
        _rig.Control.OnRaceLaunch();

        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);
        Count();
        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);
        Count();
        // With an end trigger the wind-up loops, so the event switches the attack on but the entry
        // stays queued until the attack is ended.
        _rig.Control.AnimationController!.AttackTrigger(Tag);

        Assert.Equal(1, triggered);
        Assert.Equal(["on"], probe.Calls.Where(c => c != "reset"));
        Assert.Single(_rig.Control.QueuedForAnimation);

        // Clears the trigger after counting it, so that a second setting by the second volume
        // would be counted as well, giving 2 instead of 1.
        void Count()
        {
            if (animator.GetTrigger(Tag))
            {
                triggered++;
                animator.ResetTrigger(Tag);
            }
        }
    }

    [Fact]
    public void A_clip_event_after_the_finish_line_is_ignored()
    {
        Monster(endTrigger: false);
        var probe = Load(AttackRig.Config<ProbeSpawner>("ray", tag: Tag));
        _rig.Control.OnRaceLaunch();
        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);

        // Crossing the line comes while the wind-up is still queued, so the late event finds an
        // entry that must no longer start.
        _rig.Control.OnFinishCross();
        _rig.Control.AnimationController!.AttackTrigger(Tag);

        Assert.False(probe.IsOn);
    }

    [Fact]
    public void The_race_finish_leaves_the_end_trigger_of_a_looping_wind_up_set_so_it_does_not_play_into_the_next_race()
    {
        var animator = Monster(endTrigger: true);
        var probe = Load(AttackRig.Config<ProbeSpawner>("ray", tag: Tag));
        _rig.Control.OnRaceLaunch();
        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);
        _rig.Control.AnimationController!.AttackTrigger(Tag);

        _rig.Control.OnRaceFinish(isFail: false);

        // The finish has to set the end trigger and leave the start trigger cleared. The other way
        // round, the loop would still be running, or start again, when the next race begins.
        Assert.True(animator.GetTrigger(Tag + "_END"));
        Assert.False(animator.GetTrigger(Tag));
        Assert.False(probe.IsOn);
        Assert.Empty(_rig.Control.QueuedForAnimation);
    }

    [Fact]
    public void A_tagged_attack_on_a_monster_without_an_animation_controller_neither_starts_nor_fails_and_still_switches_off()
    {
        // Monster is not called here, so the monster object has neither an animator nor an
        // animation controller.
        var probe = Load(AttackRig.Config<ProbeSpawner>("ray", tag: Tag));
        _rig.Control.OnRaceLaunch();

        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);
        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.EndAttack);
        _rig.Control.OnRaceFinish(isFail: true);

        // One "off" comes from the end volume and one from the race finish. The start volume
        // leaves no "on", since there is no clip event to wait for.
        Assert.Equal(["off", "off"], probe.Calls.Where(c => c != "reset"));
    }

    [Fact]
    public void With_attacks_disabled_remotely_no_trigger_switches_anything_but_the_add_ons_are_still_told()
    {
        // Set before Load, so the switch is already in place when the controller loads and starts
        // the race.
        _rig.Remote.Values["attack_disabled"] = "1";
        var probe = Load(AttackRig.Config<ProbeSpawner>("ray"));
        _rig.Control.OnRaceLaunch();
        var trigger = TriggerVolume(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);
        var addon = new GameObject("Point", trigger.Transform).AddComponent<AddonProbe>();
        // The add-on was attached after the trigger component. Switching the volume off and on,
        // with a frame after each, lets it come up again with its child in place.
        trigger.GameObject.SetActive(false);
        _rig.World.Step(0.01f);
        trigger.GameObject.SetActive(true);
        _rig.World.Step(0.01f);

        trigger.OnTriggerEnter(_vehicle);

        Assert.Equal(1, addon.Triggers);
        Assert.DoesNotContain(probe.Calls, c => c != "reset");
    }

    [Fact]
    public void Each_race_start_resets_the_last_race_s_attacks_before_choosing_again_and_the_finish_switches_everything_off()
    {
        var probe = Load(AttackRig.Config<ProbeSpawner>("ray"));
        var selected = new List<string>();
        // Subscribed after Load, which has already started one race, so the list holds only the
        // choice made by the second start.
        _rig.Control.AttackSelected += selected.Add;
        _rig.Control.OnRaceLaunch();
        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);
        _rig.Control.OnRaceFinish(isFail: false);

        _rig.Control.OnRaceStart();

        // The "on" comes from the volume, the "off" from the finish and the "reset" from the new
        // race start. The order shows that switching off does not wait for the next race.
        Assert.Equal(["on", "off", "reset"], probe.Calls);
        Assert.Equal(["ray"], selected);
        Assert.False(_rig.Control.AreAttackTriggersActive);
    }

    [Fact]
    public void A_level_without_a_collection_switches_its_placed_attack_components_by_kind_and_resets_them_each_race()
    {
        // Placed under the level before Load, because with a null collection the controller works
        // with the components it finds there.
        var placed = new GameObject("Placed", _rig.Level.Transform).AddComponent<AttackAnimatorProbe>();
        _rig.Control.Load(_rig.Level, _rig.Monster, collection: null);
        _rig.Control.OnRaceStart();
        _rig.Control.OnRaceLaunch();

        Pass(MonsterAttackType.Any, MonsterAttackTrigger.Purpose.StartAttack);
        // An end volume of another kind must not reach the placed component, so no "off" stands
        // between "on" and the second "reset".
        Pass(MonsterAttackType.Barrage, MonsterAttackTrigger.Purpose.EndAttack);
        _rig.Control.OnRaceStart();

        Assert.Equal(["reset", "on", "reset"], placed.Calls);
    }

    /// <summary>
    /// Gives the monster an animator with a trigger named after the tag and, on request, the
    /// matching "_END" trigger that makes the wind-up a looping one. Its single state has no
    /// transitions, so a trigger that was set stays set until something resets it. Tests call this
    /// before Load, so the animation controller is there when the attacks are loaded.
    /// </summary>
    private Animator Monster(bool endTrigger)
    {
        var animator = _rig.Monster.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddParameter(Tag, AnimatorParameterType.Trigger);
        if (endTrigger)
        {
            controller.AddParameter(Tag + "_END", AnimatorParameterType.Trigger);
        }

        controller.AddState("Idle");
        controller.DefaultState = "Idle";
        animator.Controller = controller;
        _rig.Monster.AddComponent<MonsterAnimationController>();
        return animator;
    }

    /// <summary>
    /// Loads the attacks and starts a race, since the choice of available attacks is made at the
    /// race start. It does not launch, so volumes stay without effect until the test does that. The
    /// first chosen attack must be a ProbeSpawner, or the cast throws.
    /// </summary>
    private ProbeSpawner Load(params AttackConfig[] configs)
    {
        _rig.Control.Load(_rig.Level, _rig.Monster, new AttackCollection(configs));
        _rig.Control.OnRaceStart();
        return (ProbeSpawner)_rig.Control.AvailableAttacks[0];
    }

    private MonsterAttackTrigger TriggerVolume(MonsterAttackType kind, MonsterAttackTrigger.Purpose purpose)
    {
        var trigger = new GameObject("Trigger", _rig.Level.Transform).AddComponent<MonsterAttackTrigger>();
        trigger.TriggerAttackType = kind;
        trigger.TriggerPurpose = purpose;
        // The mask is taken from the vehicle's own layer, so the vehicle's collider passes the
        // volume's layer check.
        trigger.Mask = LayerMask.FromLayer(_vehicle.GameObject.Layer);
        trigger.Construct(_rig.Control);
        return trigger;
    }

    /// <summary>
    /// Makes a new volume for each call and calls its handler directly, without physics. Two passes
    /// are therefore two volumes entered once each, not one volume entered twice.
    /// </summary>
    private void Pass(MonsterAttackType kind, MonsterAttackTrigger.Purpose purpose) => TriggerVolume(kind, purpose).OnTriggerEnter(_vehicle);

    private sealed class AddonProbe : Behaviour, IAttackAddon
    {
        public int Triggers { get; private set; }

        public void Trigger() => Triggers++;

        public void Activate()
        {
        }
    }

    /// <summary>
    /// Records calls in order, for attacks that stand in the level as components instead of coming
    /// from a collection.
    /// </summary>
    private sealed class AttackAnimatorProbe : Behaviour, IAttackComponent
    {
        public List<string> Calls { get; } = [];

        public void SetAttackActive(bool active) => Calls.Add(active ? "on" : "off");

        public void ResetAttack() => Calls.Add("reset");
    }
}
