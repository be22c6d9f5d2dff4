/*
 * Drives the Animator with hand-picked time steps and checks the state it is in, the pose it
 * writes, the clip events it raises and the mistakes it logs. Most tests build a controller, put
 * it on an object through Rig, set parameters and call Update, so the elapsed time is exact; one
 * runs the world's frame loop instead. The nested components and state behaviours at the end
 * record what the animator calls, and two of them are also found by name, from clip events or from
 * JSON. Each test makes its own world and disposes it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The curve keeps the animated object's own x at one value for the whole clip, so reading
    /// LocalPosition.X tells which state's pose was applied, or how far two are blended.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true) =>
        new AnimationClip { Name = name, Length = length, Loop = loop }.AddCurve("", "localPosition.x", AnimationCurve.Constant(0f, length, x));

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do through a using
    /// local. The object is created after the world without being handed it, yet the world's frames
    /// reach its animator.
    /// </summary>
    private static (World World, Animator Animator, EventLog Events) Rig(AnimatorController controller)
    {
        var world = new World();
        var go = new GameObject("monster");
        var events = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (world, animator, events);
    }

    /// <summary>
    /// Starts in Idle, the first state added, with x at 0. Attack puts x at 10 for half a second
    /// and has two ways back: playing through once, or the Attack_END trigger.
    /// </summary>
    private static AnimatorController IdleAttack()
    {
        var c = new AnimatorController { Name = "monster" };
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        c.AddParameter("Attack_END", AnimatorParameterType.Trigger);
        c.AddParameter("Speed", AnimatorParameterType.Float, 1f);
        c.AddParameter("Transform", AnimatorParameterType.Bool);
        c.AddState("Idle", Hold("idle", 0f)).AddTransition("Attack").When("Attack");
        var attack = c.AddState("Attack", Hold("attack", 10f, 0.5f, loop: false));
        // Exit time is counted in clip lengths, not seconds: 1 means the full 0.5 seconds here.
        attack.AddTransition("Idle").AfterExitTime(1f);
        attack.AddTransition("Idle").When("Attack_END");
        return c;
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_used_up()
    {
        var (world, animator, _) = Rig(IdleAttack());
        using var _w = world;
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));

        animator.SetTrigger("Attack");
        // Setting a trigger only arms it; the state changes in the next Update, which also clears
        // it.
        Assert.True(animator.GetTrigger("Attack"));
        animator.Update(0.1f);

        Assert.True(animator.GetCurrentStateInfo().IsName("Attack"));
        Assert.False(animator.GetTrigger("Attack"));
        // The transition has no duration, so the new pose is applied in full by the same Update
        // that took it.
        Assert.Equal(10f, animator.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition_and_the_parameters_are_listed_with_their_types()
    {
        var (world, animator, _) = Rig(IdleAttack());
        using var _w = world;

        // Both calls come before any Update, so the animator never gets to act on the armed
        // trigger.
        animator.SetTrigger("Attack");
        animator.ResetTrigger("Attack");
        animator.Update(0.1f);

        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(
            [("Attack", AnimatorParameterType.Trigger), ("Attack_END", AnimatorParameterType.Trigger), ("Speed", AnimatorParameterType.Float), ("Transform", AnimatorParameterType.Bool)],
            animator.Parameters.Select(p => (p.Name, p.Type)));
        Assert.True(animator.HasParameter("Attack_END"));
        Assert.False(animator.HasParameter("Clap_END"));
    }

    [Fact]
    public void A_state_with_an_exit_time_leaves_once_it_has_played_through()
    {
        var (world, animator, _) = Rig(IdleAttack());
        using var _w = world;
        animator.Play("Attack");

        // 0.4 of 0.5 seconds gives a normalised time of 0.8, still short of the exit time. The
        // next 0.2 brings it to 0.6 seconds, past the end, and Idle's pose is back in that same
        // Update.
        animator.Update(0.4f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Attack"));
        Assert.Equal(0.8f, animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().Length);

        animator.Update(0.2f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(0f, animator.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_transition_with_a_duration_blends_the_two_poses_until_it_ends()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterType.Bool);
        c.AddState("Idle", Hold("idle", 0f)).AddTransition("Move").When("Go").Over(0.2f);
        c.AddState("Move", Hold("move", 10f));
        var (world, animator, _) = Rig(c);
        using var _w = world;

        animator.SetBool("Go", true);
        // A zero step takes the transition without using up any of its time, so the next 0.1 is
        // exactly half of the 0.2 second blend: x = 0.5 x 0 + 0.5 x 10 = 5.
        animator.Update(0f);
        animator.Update(0.1f);
        Assert.True(animator.IsInTransition());
        Assert.True(animator.GetNextStateInfo().IsName("Move"));
        Assert.Equal(5f, animator.Transform.LocalPosition.X, 3);

        animator.Update(0.1f);
        Assert.False(animator.IsInTransition());
        Assert.True(animator.GetCurrentStateInfo().IsName("Move"));
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Over 2.25 seconds of a one-second loop, events fall at 0, 0.5, 1, 1.5 and 2, which makes
    /// five calls. One big step must raise all of them in order, and many small steps must not
    /// repeat any.
    /// </summary>
    [Fact]
    public void Events_fire_once_per_pass_however_the_time_is_cut()
    {
        var c = new AnimatorController();
        c.AddState("Walk", new AnimationClip { Name = "walk", Length = 1f, Loop = true }
            .AddEvent(0f, "Step", "left")
            .AddEvent(0.5f, "Step", "right"));

        foreach (var steps in new[] { 1, 7, 50 })
        {
            var (world, animator, log) = Rig(c);
            using var _w = world;
            for (var i = 0; i < steps; i++)
            {
                // The end lies a quarter second from the nearest event, so rounding in the summed
                // steps cannot add or lose a call.
                animator.Update(2.25f / steps);
            }

            Assert.Equal(["left", "right", "left", "right", "left"], log.Calls.Select(e => e.StringParameter));
        }
    }

    /// <summary>
    /// The event sits exactly on the clip's end, and its handler calls Update again from inside the
    /// Update that raised it. That nested call already moves on to Shown, and neither the outer
    /// call nor the later one may raise the event a second time.
    /// </summary>
    [Fact]
    public void An_event_at_the_end_of_a_clip_played_once_fires_once_and_its_receiver_may_update_the_animator()
    {
        var c = new AnimatorController();
        c.AddParameter("AnimationCompleted", AnimatorParameterType.Trigger);
        c.AddState("Showing", new AnimationClip { Name = "show", Length = 0.3f }.AddEvent(0.3f, "Shown"))
            .AddTransition("Shown").When("AnimationCompleted");
        c.AddState("Shown", Hold("shown", 1f));
        var (world, animator, log) = Rig(c);
        using var _w = world;
        log.OnEvent = (e, a) =>
        {
            a.SetTrigger("AnimationCompleted");
            a.Update(0f);
        };

        animator.Play("Showing");
        animator.Update(0f);
        // The clip is at 0.2 here, before the event at 0.3; the next step carries it past the end.
        animator.Update(0.2f);
        Assert.Empty(log.Calls);
        animator.Update(0.2f);
        animator.Update(0.2f);

        Assert.Equal(["Shown"], log.Calls.Select(e => e.FunctionName));
        Assert.True(animator.GetCurrentStateInfo().IsName("Shown"));
    }

    /// <summary>
    /// The script has no receiver interface, so each event is matched to a public method by its
    /// name. Looping shows what happens per pass: good calls repeat, a throwing method is logged
    /// each time, and a missing one is logged only once.
    /// </summary>
    [Fact]
    public void Clip_events_call_the_public_method_they_name_until_an_end_trigger_stops_a_looping_wind_up()
    {
        using var log = Log.Capture();
        var c = new AnimatorController { Name = "ogre" };
        c.AddParameter("Barrage", AnimatorParameterType.Trigger);
        c.AddParameter("Barrage_END", AnimatorParameterType.Trigger);
        c.AddState("Idle", Hold("idle", 0f)).AddTransition("WindUp").When("Barrage");
        // The script has no SetTrigger, though the animator does. Had the event reached the
        // animator, Barrage_END would have ended the loop at 0.6; the later Stomp calls and the
        // final WindUp state show that it does not.
        var windUp = new AnimationClip { Name = "wind-up", Length = 1f, Loop = true }
            .AddEvent(0.35f, "AttackTrigger", "Barrage")
            .AddEvent(0.5f, "Roar")
            .AddEvent(0.6f, "SetTrigger", "Barrage_END")
            .AddEvent(0.7f, "Nobody");
        // Added to the list directly because this event carries a float, which Stomp takes as its
        // argument.
        windUp.Events.Add(new AnimationEvent { Time = 0.8f, FunctionName = "Stomp", FloatParameter = 2.5f });
        c.AddState("WindUp", windUp).AddTransition("Idle").When("Barrage_END");
        using var world = new World();
        var go = new GameObject("ogre");
        var script = go.AddComponent<MonsterScript>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;

        animator.SetTrigger("Barrage");
        for (var i = 0; i < 25; i++)
        {
            animator.Update(0.1f);
        }

        // Two and a half passes of the loop: each pass calls once, with the richest overload and its argument.
        Assert.Equal(["AttackTrigger(Barrage)", "Stomp(2.5)", "AttackTrigger(Barrage)", "Stomp(2.5)", "AttackTrigger(Barrage)"], script.Calls);
        Assert.True(animator.GetCurrentStateInfo().IsName("WindUp"));
        Assert.Single(log.Entries, e => e.Message.Contains("'Nobody'", StringComparison.Ordinal));
        // Roar throws at 0.5 in the first and second pass. Stomp, later in the same pass, is still
        // called, so an exception in one event does not stop those after it.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("'Roar'", StringComparison.Ordinal)));

        // The game's race end: every trigger listed is reset, then the end trigger is set.
        foreach (var p in animator.Parameters.Where(p => p.Type == AnimatorParameterType.Trigger))
        {
            animator.ResetTrigger(p.Name);
        }

        // Must follow the reset loop, which would otherwise clear this trigger too.
        animator.SetTrigger("Barrage_END");
        animator.Update(0.1f);
        // A full second more would cover a whole pass of the wind-up; the count staying at 5 shows
        // its events have stopped.
        animator.Update(1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(5, script.Calls.Count);
    }

    /// <summary>
    /// The Speed parameter scales the state's time, and a behaviour of the same state writes that
    /// parameter from the normalised time. A value written in one Update therefore takes effect in
    /// the next.
    /// </summary>
    [Fact]
    public void State_behaviours_see_the_normalised_time_and_can_drive_a_speed_parameter()
    {
        var seen = new List<string>();
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorParameterType.Float, 1f);
        c.AddParameter("Next", AnimatorParameterType.Trigger);
        var attack = c.AddState("Attack", Hold("attack", 1f, 2f));
        attack.SpeedParameter = "Speed";
        attack.AddBehaviour(() => new Recorder(seen));
        attack.AddBehaviour(() => new SpeedByCurve { Curve = AnimationCurve.Linear(0f, 1f, 1f, 3f) });
        attack.AddTransition("Rest").When("Next");
        c.AddState("Rest");
        var (world, animator, _) = Rig(c);
        using var _w = world;

        // 0.5 seconds of a 2 second clip is 0.25, and the curve from 1 to 3 gives 1 + 2 x 0.25 =
        // 1.5.
        animator.Update(0.5f);
        Assert.Equal(1.5f, animator.GetFloat("Speed"), 4);
        animator.Update(0.5f);
        animator.SetTrigger("Next");
        // The zero step leaves Attack where it stood, so exit reports the same 0.625 and no
        // further update is recorded.
        animator.Update(0f);

        // Speed 1 for the first half second (0.25), then 1.5 (0.25 + 0.375).
        Assert.Equal(["enter 0", "update 0.25", "update 0.625", "exit 0.625"], seen);
    }

    /// <summary>
    /// A curve's path is walked by child names from the animator's object, and an empty path is
    /// that object itself. The behaviour is named by its nested type and assembly, so renaming or
    /// moving SpeedByCurve or this class breaks the JSON text.
    /// </summary>
    [Fact]
    public void A_controller_from_json_plays_curves_on_children_and_on_component_floats_and_makes_its_behaviours()
    {
        var json = """
        {
          "name": "dozer",
          "parameters": [ { "name": "Speed", "type": "Float", "default": 1 }, { "name": "Transform", "type": "Bool" } ],
          "defaultState": "Idle",
          "clips": [ { "name": "raise", "length": 1, "curves": [
              { "path": "Arm/Shovel", "property": "localEulerAngles.x", "curve": { "keys": [ { "time": 0, "value": 0, "outTangent": 90 }, { "time": 1, "value": 90, "inTangent": 90 } ] } },
              { "path": "", "component": "Glow", "property": "Amount", "curve": { "keys": [ { "time": 0, "value": 0, "outTangent": 2 }, { "time": 1, "value": 2, "inTangent": 2 } ] } } ] } ],
          "states": [ { "name": "Idle", "clip": "raise", "behaviours": [ { "type": "Engine.Tests.Animation.AnimatorTests+SpeedByCurve, Engine.Tests",
                         "data": { "Curve": { "keys": [ { "time": 0, "value": 4 }, { "time": 1, "value": 4 } ] } } } ] } ]
        }
        """;
        var controller = AnimatorController.FromJson(json)!;
        using var world = new World();
        var root = new GameObject("dozer");
        var arm = new GameObject("Arm", root.Transform);
        var shovel = new GameObject("Shovel", arm.Transform);
        var glow = root.AddComponent<Glow>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        // Halfway through the one-second clip the straight curves give 90 x 0.5 = 45 degrees and 2
        // x 0.5 = 1. The speed curve holds 4 between equal keys and overwrites the default of 1.
        animator.Update(0.5f);

        Assert.Equal(45f, shovel.Transform.LocalEulerAngles.X, 2);
        Assert.Equal(1f, glow.Amount, 4);
        Assert.Equal(4f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_controller_read_as_a_content_file_has_its_clips_linked_and_its_events_call_their_methods()
    {
        var json = """
        {
          "name": "crab",
          "parameters": [ { "name": "Spike", "type": "Trigger" } ],
          "clips": [ { "name": "stab", "length": 0.5, "events": [ { "time": 0.25, "functionName": "AttackTrigger", "stringParameter": "Spike" } ] } ],
          "states": [
            { "name": "Idle", "transitions": [ { "to": "Stab", "conditions": [ { "parameter": "Spike", "mode": "If" } ] } ] },
            { "name": "Stab", "clip": "stab" } ]
        }
        """;
        var controller = Newtonsoft.Json.JsonConvert.DeserializeObject<AnimatorController>(json, Engine.Content.ContentJson.CreateSettings())!;
        // The state gives its clip only by name, so it must end up with the very object from the
        // clip list, not a copy.
        Assert.Same(controller.Clips[0], controller.FindState("Stab")!.Clip);

        using var world = new World();
        var go = new GameObject("crab");
        var script = go.AddComponent<MonsterScript>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetTrigger("Spike");
        // This step takes the trigger into Stab. The following 0.3 passes the event at 0.25
        // without reaching the clip's end at 0.5.
        animator.Update(0.1f);
        animator.Update(0.3f);

        Assert.Equal(["AttackTrigger(Spike)"], script.Calls);
    }

    [Fact]
    public void The_frame_loop_runs_the_animator_and_mistakes_are_logged_once()
    {
        using var log = Log.Capture();
        var (world, animator, _) = Rig(IdleAttack());
        using var _w = world;

        animator.SetTrigger("Nope");
        animator.SetTrigger("Nope");
        // An unknown state is only warned about and leaves the animator usable: the Attack trigger
        // set next still works.
        animator.Play("Nowhere");
        animator.SetTrigger("Attack");
        // No Update is called by hand here, so the state change proves that the world's frames run
        // the animator. The two frames must stay under Attack's 0.5 seconds, or it would already
        // be back in Idle.
        world.Frames(2);

        Assert.True(animator.GetCurrentStateInfo().IsName("Attack"));
        Assert.Single(log.Entries, e => e.Message.Contains("no parameter 'Nope'", StringComparison.Ordinal));
        Assert.True(log.Contains(LogLevel.Warning, "no state 'Nowhere'"));
        // Malformed JSON gives null instead of an exception.
        Assert.Null(AnimatorController.FromJson("{ states: ["));
    }

    /// <summary>
    /// Takes each event whole through the receiver interface, so any function name is accepted and
    /// no method of that name is needed.
    /// </summary>
    public sealed class EventLog : Component, IAnimationEventReceiver
    {
        public List<AnimationEvent> Calls { get; } = [];

        public Action<AnimationEvent, Animator>? OnEvent { get; set; }

        public void OnAnimationEvent(AnimationEvent animationEvent, Animator animator)
        {
            // Recorded before the handler runs, so the call is kept in order even when the handler
            // updates the animator again.
            Calls.Add(animationEvent);
            OnEvent?.Invoke(animationEvent, animator);
        }
    }

    /// <summary>
    /// The method names are what the clip events above refer to, so renaming one turns its events
    /// into logged misses. Each method notes its argument, which shows the overload that was
    /// chosen.
    /// </summary>
    public sealed class MonsterScript : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void AttackTrigger() => Calls.Add("AttackTrigger()");

        public void AttackTrigger(string tag) => Calls.Add($"AttackTrigger({tag})");

        /// <summary>
        /// The invariant culture keeps the decimal point, so the expected "Stomp(2.5)" holds on any
        /// machine.
        /// </summary>
        public void Stomp(float strength) => Calls.Add(FormattableString.Invariant($"Stomp({strength})"));

        public void Roar() => throw new InvalidOperationException("no voice");
    }

    public sealed class Glow : Component
    {
        public float Amount { get; set; }
    }

    /// <summary>
    /// Works only with a controller that has a float parameter named Speed. Curve needs its setter
    /// because the JSON controller fills it from the behaviour's data; left empty it evaluates to
    /// 0.
    /// </summary>
    public sealed class SpeedByCurve : StateMachineBehaviour
    {
        public AnimationCurve Curve { get; set; } = new();

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) =>
            animator.SetFloat("Speed", Curve.Evaluate(stateInfo.NormalizedTime));
    }

    /// <summary>
    /// The animator gets its behaviours from a factory, so the test never holds this instance and
    /// reads the shared list instead.
    /// </summary>
    private sealed class Recorder(List<string> seen) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => seen.Add($"enter {stateInfo.NormalizedTime}");

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) => seen.Add($"update {stateInfo.NormalizedTime}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => seen.Add($"exit {stateInfo.NormalizedTime}");
    }
}
