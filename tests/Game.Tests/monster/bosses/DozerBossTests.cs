/*
 * Sends semicolon-separated event texts to DozerLevelEvents and checks what DozerBehaviour makes
 * of them: its form, position and shovel states, its tweens, the animator triggers, the smoke and
 * fire objects and the log lines. A text comes either through a whole attack selection, by
 * RaceStartChoosing, or straight through HandleEvents; the finish line and the unloading come
 * through LevelEventsProcessor. The constructor builds a new rig for each test and switches the
 * boss on last. Since states change at once but the body moves by tween, tests read the states
 * right after an event and step the rig before reading the pose.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Game.Tests.Monster.Attacks;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using static Halvrick.Monster.DozerLevelEvents;

namespace Game.Tests.Monster.Bosses;

/// <summary>
/// The dozer boss on a bare level: the level's real attack control chooses an attack whose custom event text
/// carries the moves, and the dozer plays them on a small rig of its own (a body, three pose anchors, an
/// animator with the four triggers, one smoke and one fire object).
/// </summary>
public sealed class DozerBossTests : IDisposable
{
    /// <summary>
    /// The dozer's pose is at zero, so the three anchors lie apart and the body's end position
    /// tells which one it went to.
    /// </summary>
    private static readonly Vector3 MechAt = new(0f, 0f, -2f);
    private static readonly Vector3 UpAt = new(0f, 6f, 1f);

    private readonly AttackRig _rig = new();
    private readonly LevelEventsProcessor _levelEvents = new();
    private readonly GameObject _boss;
    private readonly DozerBehaviour _dozer;
    private readonly DozerLevelEvents _events;
    private readonly Animator _animator;
    private readonly GameObject _smoke;
    private readonly GameObject _fire;

    public DozerBossTests()
    {
        _rig.Origin(MonsterAttackType.DeathRay);
        _boss = new GameObject("Boss", _rig.Monster.Transform);
        // The boss stays off while it is put together, so its components are first enabled at the
        // end of the constructor, with the anchors, the animator and the attack control already in
        // place.
        _boss.SetActive(false);
        var body = new GameObject("Body", _boss.Transform);
        var controller = new AnimatorController { DefaultState = "Rest" };
        foreach (var trigger in Triggers)
        {
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        // The only state has no transitions that could use up a trigger, so a trigger once set
        // stays readable until ResetTriggers clears it.
        controller.AddState("Rest");
        controller.Link();
        _animator = _boss.AddComponent<Animator>();
        _animator.Controller = controller;
        _smoke = new GameObject("Smoke", body.Transform);
        _fire = new GameObject("Fire", body.Transform);
        // Fire off and smoke on is the look of a grounded dozer, the state in which the boss
        // begins.
        _fire.SetActive(false);
        _dozer = _boss.AddComponent<DozerBehaviour>();
        _dozer.RootTransform = body.Transform;
        _dozer.DozerStateTransform = Anchor("DozerPose", Vector3.Zero, 0f);
        _dozer.MechStateTransform = Anchor("MechPose", MechAt, 0f);
        _dozer.UpFlyStateTransform = Anchor("UpPose", UpAt, -8f);
        _dozer.DozerAnimator = _animator;
        _dozer.SmokeParticleVfx.Add(_smoke);
        _dozer.FireParticleVfx.Add(_fire);
        _events = _boss.AddComponent<DozerLevelEvents>();
        _events.Construct(_rig.Control, _levelEvents);
        _boss.SetActive(true);
    }

    /// <summary>
    /// SetTriggers lists the set triggers in this order, not in the order they fired, so expected
    /// strings with two names have to follow it.
    /// </summary>
    private static string[] Triggers => [DozerBehaviour.DozerToMechTrigger, DozerBehaviour.MechToDozerTrigger, DozerBehaviour.ShovelUpTrigger, DozerBehaviour.ShovelDownTrigger];

    private Transform Body => _dozer.RootTransform!;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Names match exactly: "up" and " MECH" do nothing. Empty pieces are skipped, so "UP;;UP" is
    /// two moves, and the second is logged although the boss is already up. Changing into the form
    /// it already has is logged but sets no trigger, as with DOZER at the start. Lowering the
    /// shovel sets its trigger without a log line.
    /// </summary>
    public static TheoryData<string, string[], DozerState, DozerPos, ShovelState, string> EventTexts => new()
    {
        // the selected attack's text → the moves' log lines, the three states after, the animator triggers set
        { "MECH;UP;SHOVELUP", ["DOZER:MechEvent", "DOZER:UpEvent", "DOZER:ShovelUp"], DozerState.Mech, DozerPos.Up, ShovelState.Up, "DozerToMechTransform,ShovelUp" },
        { "UP;;UP", ["DOZER:UpEvent", "DOZER:UpEvent"], DozerState.Dozer, DozerPos.Up, ShovelState.Down, "" },
        { "up", [], DozerState.Dozer, DozerPos.Down, ShovelState.Down, "" },
        { " MECH", [], DozerState.Dozer, DozerPos.Down, ShovelState.Down, "" },
        { "DOZER;SHOVELUP", ["DOZER:DozerEvent", "DOZER:ShovelUp"], DozerState.Dozer, DozerPos.Down, ShovelState.Up, "ShovelUp" },
        { "SHOVELUP;SHOVELDOWN", ["DOZER:ShovelUp"], DozerState.Dozer, DozerPos.Down, ShovelState.Down, "ShovelUp,ShovelDown" },
        { "MECH;DOWN;DOZER", ["DOZER:MechEvent", "DOZER:DownEvent", "DOZER:DozerEvent"], DozerState.Dozer, DozerPos.Down, ShovelState.Down, "DozerToMechTransform,MechToDozerTransform" },
        { "", [], DozerState.Dozer, DozerPos.Down, ShovelState.Down, "" },
    };

    [Theory]
    [MemberData(nameof(EventTexts))]
    public void The_chosen_attack_s_text_runs_the_moves_it_names_in_its_order_and_the_boss_ends_on_the_pose_of_its_last_move(
        string text, string[] moves, DozerState form, DozerPos position, ShovelState shovel, string triggers)
    {
        using var log = Log.Capture();
        RaceStartChoosing(text);

        Assert.Equal(["DOZER:AttackSelected", .. moves], DozerLines(log).Where(l => l != "DOZER:DozerEventsEnabled"));
        Assert.Equal((form, position, shovel), (_dozer.State, _dozer.StatePos, _dozer.ShovelState));
        Assert.Equal(triggers, SetTriggers());

        // The sum of both durations outlasts either tween, whichever of them the last move
        // started.
        _rig.Step(_dozer.UpDownDuration + _dozer.TransformStateDuration);
        // Position outranks form: after "MECH;UP;SHOVELUP" the form is Mech, yet the body belongs
        // on the up pose.
        var pose = position == DozerPos.Up ? _dozer.UpFlyStateTransform! : form == DozerState.Mech ? _dozer.MechStateTransform! : _dozer.DozerStateTransform!;
        Assert.True(Vector3.Distance(pose.Position, Body.Position) < 1e-3f, $"{text}: the body is at {Body.Position}, not on {pose.Name} at {pose.Position}");
        // The up pose is pitched by 8 degrees, and a body left level would give a dot of cos 4° ≈
        // 0.9976, well short of the bound.
        Assert.True(Quaternion.Dot(pose.Rotation, Body.Rotation) > 0.99999f, $"{text}: the body is not turned as {pose.Name}");
        // The fire goes with being up and the smoke with the dozer form, so a mech on the ground
        // shows neither.
        Assert.Equal(position == DozerPos.Up, _fire.ActiveSelf);
        Assert.Equal(form == DozerState.Dozer, _smoke.ActiveSelf);
    }

    [Fact]
    public void A_lift_under_way_is_kept_by_a_second_lift_and_by_the_change_into_the_mech_which_only_fires_its_trigger_and_puts_out_the_smoke()
    {
        _events.HandleEvents("UP");
        var lift = _dozer.MoveTween;
        var turn = _dozer.RotationTween;
        // Stopping at three tenths of the lift leaves it plainly under way for the events that
        // follow.
        _rig.Step(_dozer.UpDownDuration * 0.3f);

        _events.HandleEvents(";UP");
        // The same tween object means that the lift was neither restarted nor replaced; the empty
        // piece before UP is skipped.
        Assert.Same(lift, _dozer.MoveTween);

        _events.HandleEvents("MECH");
        Assert.Same(lift, _dozer.MoveTween);
        Assert.Same(turn, _dozer.RotationTween);
        Assert.True(lift!.IsPlaying);
        Assert.False(_smoke.ActiveSelf);
        Assert.Equal("DozerToMechTransform", SetTriggers());

        // With the three tenths already played, a full duration more takes the lift past its end.
        // A change of form that had redirected it would leave the body away from UpAt.
        _rig.Step(_dozer.UpDownDuration);
        Assert.True(Vector3.Distance(UpAt, Body.Position) < 1e-3f, $"the lift was turned towards the mech's pose: {Body.Position}");
        Assert.Equal(DozerState.Mech, _dozer.State);

        // Up in the air with the lift done, it changes form where it hovers, and the landing still comes.
        _events.HandleEvents("DOZER");
        _rig.Step(_dozer.TransformStateDuration);
        Assert.True(Vector3.Distance(UpAt, Body.Position) < 1e-3f, $"the change of form in the air pulled it to {Body.Position}");
        Assert.True(_smoke.ActiveSelf);
        Assert.True(_fire.ActiveSelf);
        _events.HandleEvents("DOWN");
        _rig.Step(_dozer.UpDownDuration + 0.1f);
        // The landing goes to the mech's anchor even though the form is Dozer again by now.
        Assert.True(Vector3.Distance(MechAt, Body.Position) < 1e-3f);
        Assert.False(_fire.ActiveSelf);
    }

    [Fact]
    public void The_finish_line_lowers_the_shovel_and_brings_the_boss_down_on_the_mech_s_pose_and_leaves_a_grounded_boss_alone()
    {
        // Grounded, shovel down: nothing to do.
        _levelEvents.OnFinishCross();
        // No tween at all shows that no move was started, which an unchanged position alone would
        // not prove.
        Assert.Null(_dozer.MoveTween);
        Assert.Equal("", SetTriggers());

        _events.HandleEvents("UP;SHOVELUP");
        _rig.Step(_dozer.UpDownDuration);
        // Clears the ShovelUp left by the setup, so that the next reading shows only what the
        // finish line set.
        ResetTriggers();

        _levelEvents.OnFinishCross();
        Assert.Equal("ShovelDown", SetTriggers());
        Assert.Equal((DozerState.Dozer, DozerPos.Down, ShovelState.Down), (_dozer.State, _dozer.StatePos, _dozer.ShovelState));
        // The position already reads Down while the body is still in the air; the fire burns on
        // until the landing tween is done.
        Assert.True(_fire.ActiveSelf, "the jets went out before the landing");
        _rig.Step(_dozer.UpDownDuration + 0.1f);
        Assert.True(Vector3.Distance(MechAt, Body.Position) < 1e-3f, $"the boss came down at {Body.Position}");
        Assert.False(_fire.ActiveSelf);
    }

    [Fact]
    public void A_boss_switched_off_and_on_plays_one_selection_once_and_none_after_its_level_unloads_or_once_it_is_gone()
    {
        // A subscription left over from one of these rounds would show up below as repeated log
        // lines for a single selection.
        for (var i = 0; i < 3; i++)
        {
            _boss.SetActive(false);
            _boss.SetActive(true);
        }

        using (var log = Log.Capture())
        {
            RaceStartChoosing("SHOVELUP");
            Assert.Equal(["DOZER:AttackSelected", "DOZER:ShovelUp"], DozerLines(log));
        }

        using (var log = Log.Capture())
        {
            _levelEvents.OnLevelUnloaded();
            // The attack control still holds the attack loaded above, so a boss still listening
            // would log a selection here; only the unload line may appear.
            _rig.Control.OnRaceStart();
            Assert.Equal(["DOZER:LevelUnload"], DozerLines(log));
        }

        // A boss destroyed with its level still loaded lets go of the level's attack control.
        var other = new DozerBossTests();
        try
        {
            other.RaceStartChoosing("MECH");
            // Immediate destruction takes effect before the next call, so the race start below
            // already meets a boss that is gone.
            GameObject.DestroyImmediate(other._boss);
            using var log = Log.Capture();
            other._rig.Control.OnRaceStart();
            Assert.Empty(DozerLines(log));
        }
        finally
        {
            other.Dispose();
        }
    }

    [Fact]
    public void Without_a_dozer_on_its_object_the_events_move_nothing_and_log_no_move()
    {
        // The object gets the events component but no DozerBehaviour, and like the rig's boss it
        // is constructed while off.
        var bare = new GameObject("Bare", _rig.Monster.Transform);
        bare.SetActive(false);
        var events = bare.AddComponent<DozerLevelEvents>();
        events.Construct(_rig.Control, _levelEvents);
        bare.SetActive(true);
        using var log = Log.Capture();

        events.HandleEvents("MECH;UP;SHOVELUP");

        Assert.Empty(DozerLines(log));
        // The triggers read here belong to the rig's own boss, so this also shows that the bare
        // object's events do not reach a dozer elsewhere.
        Assert.Equal("", SetTriggers());
    }

    private static List<string> DozerLines(LogCapture log) => [.. log.Entries.Select(e => e.Message).Where(m => m.StartsWith("DOZER:", StringComparison.Ordinal))];

    private Transform Anchor(string name, Vector3 at, float pitch)
    {
        // The anchors hang on the boss beside the body, not under it, so they stay put while the
        // body moves. Tests compare these local offsets with world positions, so the boss must
        // stay unmoved at the origin.
        var go = new GameObject(name, _boss.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathX.Euler(new Vector3(pitch, 0f, 0f));
        return go.Transform;
    }

    /// <summary>A level whose one attack carries <paramref name="text"/>, loaded and at its race start.</summary>
    private void RaceStartChoosing(string text)
    {
        // With a single attack in the collection the selection can only fall on this text. Loading
        // has to come first, since the race start is what makes the choice.
        _rig.Control.Load(_rig.Level, _rig.Monster, new AttackCollection([AttackRig.Config<ProbeSpawner>(text)]));
        _rig.Control.OnRaceStart();
    }

    private string SetTriggers() => string.Join(",", Triggers.Where(_animator.GetTrigger));

    private void ResetTriggers()
    {
        foreach (var trigger in Triggers)
        {
            _animator.ResetTrigger(trigger);
        }
    }
}
