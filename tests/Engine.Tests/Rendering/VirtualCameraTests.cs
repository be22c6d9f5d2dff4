/*
 * Tests how a CameraBrain on the main camera picks a VirtualCamera and takes over its view,
 * through cuts, timed blends, following, shakes and obstacles. The helpers build the brain and its
 * cameras without naming a world, so each test creates its World first. Settings are then changed
 * between calls to Frames or Step, and the outcome is read from the brain's transform or state,
 * which only follows once a frame has run. Most expected positions can be worked out by hand from
 * the offsets and sizes given.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class VirtualCameraTests
{
    [Fact]
    public void The_highest_priority_wins_and_a_tie_goes_to_the_last_activated()
    {
        using var world = new World();
        // A cut has no blend time, so the brain must stand exactly at the winner after one frame.
        var brain = Brain(CameraBlendDefinition.Cut);
        var changes = new List<(string To, string? From)>();
        brain.LiveCameraChanged += (to, from) => changes.Add((to.Name, from?.Name));
        var a = Vcam("A", 10, new Vector3(1f, 0f, 0f));
        var b = Vcam("B", 20, new Vector3(2f, 0f, 0f));
        world.Frames(1);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2f, 0f, 0f), brain.Transform.Position);

        // Raising A to B's priority makes a tie, but does not count as activating it: B was
        // activated later and stays live.
        a.Priority = 20;
        world.Frames(1);
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Switching A off and on again makes it the last activated, which now wins it the tie.
        a.Enabled = false;
        a.Enabled = true;
        world.Frames(1);
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1f, 0f, 0f), brain.Transform.Position);

        // B has the lowest priority so far, yet wins because A's object is inactive and no longer
        // takes part.
        b.Priority = 0;
        a.GameObject.SetActive(false);
        world.Frames(1);
        Assert.Same(b, brain.ActiveVirtualCamera);
        // The first camera has nothing before it, hence the null. The frame with the tie that B
        // kept must not have reported a change.
        Assert.Equal([("B", null), ("A", "B"), ("B", "A")], changes);
    }

    [Fact]
    public void A_linear_blend_moves_the_camera_in_step_with_its_time()
    {
        using var world = new World();
        var brain = Brain(new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        Vcam("From", 10, Vector3.Zero);
        var to = Vcam("To", 5, new Vector3(10f, 0f, 0f));
        // Makes From live before the priorities change. Without this frame there would be no
        // earlier view to blend from.
        world.Frames(1);

        to.Priority = 50;
        // Thirty frames of 1/60 s are half of the one second blend, so the weight is 0.5 and the
        // camera is at 10 * 0.5 = 5.
        world.Frames(30, 1f / 60f);

        Assert.True(brain.IsBlending);
        Assert.Equal(0.5f, brain.ActiveBlend!.Value.Weight, 2);
        Assert.Equal(5f, brain.Transform.Position.X, 1);

        // Brings the total to 61 frames, one more than the blend needs, so rounding in the summed
        // time can't leave it unfinished.
        world.Frames(31, 1f / 60f);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, brain.Transform.Position.X, 3);
    }

    /// <summary>
    /// One row for each way a lookup can end: the exact pair, any camera to Default, Start to any
    /// camera, and no match, which gives the brain's own blend. "Default" here is merely the name
    /// of a camera.
    /// </summary>
    public static TheoryData<string, string, CameraBlendStyle, float> Lookups => new()
    {
        { "Start", "Default", CameraBlendStyle.Linear, 0.5f },
        { "Death", "Default", CameraBlendStyle.EaseIn, 1f },
        { "Start", "Death", CameraBlendStyle.EaseOut, 3f },
        { "Death", "Start", CameraBlendStyle.EaseInOut, 2f },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Custom_blends_prefer_the_exact_pair_then_any_to_then_any_from_then_the_default(string from, string to, CameraBlendStyle style, float time)
    {
        using var world = new World();
        var brain = Brain(new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 2f));
        // The exact pair is added last, so a search that took the first match in order of adding
        // would wrongly give EaseIn for Start to Default.
        brain.CustomBlends = new CameraBlendSettings()
            .Add(CameraBlendSettings.AnyCamera, "Default", new CameraBlendDefinition(CameraBlendStyle.EaseIn, 1f))
            .Add("Start", CameraBlendSettings.AnyCamera, new CameraBlendDefinition(CameraBlendStyle.EaseOut, 3f))
            .Add("Start", "Default", new CameraBlendDefinition(CameraBlendStyle.Linear, 0.5f));

        var blend = brain.FindBlend(Vcam(from, 0, Vector3.Zero), Vcam(to, 0, Vector3.Zero));

        Assert.Equal(new CameraBlendDefinition(style, time), blend);
    }

    [Fact]
    public void Follow_offset_turns_with_the_target_and_the_offset_extension_moves_the_view_last()
    {
        using var world = new World();
        var brain = Brain(CameraBlendDefinition.Cut);
        var target = new GameObject("Car");
        target.Transform.Position = new Vector3(5f, 0f, 5f);
        target.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var cam = Vcam("Chase", 10, Vector3.Zero);
        cam.Follow = target.Transform;
        cam.LookAt = target.Transform;
        cam.FollowOffset = new Vector3(0f, 0f, -4f);
        world.Frames(1);

        // Turned 90° about y, the car faces +x, so "behind" is -x.
        AssertClose(new Vector3(1f, 0f, 5f), brain.Transform.Position);
        AssertClose(Vector3.UnitX, brain.Transform.Forward);

        cam.CameraOffset = new Vector3(0f, 1f, 0f);
        // The offset raises the view but must not be written back to the virtual camera. Two
        // frames are run because an offset that fed back would add up and show by the second.
        world.Frames(2);
        AssertClose(new Vector3(1f, 1f, 5f), brain.Transform.Position);
        AssertClose(new Vector3(1f, 0f, 5f), cam.Transform.Position);
    }

    [Fact]
    public void An_impulse_shakes_the_camera_and_dies_away_to_nothing()
    {
        using var world = new World();
        var brain = Brain(CameraBlendDefinition.Cut);
        Vcam("Still", 10, Vector3.Zero);
        var source = new GameObject("Bomb").AddComponent<ImpulseSource>();
        // The shake lasts 0.2 + 0.3 = 0.5 s, so the 20 steps below, a third of a second, fall
        // within it.
        source.Definition = new ImpulseDefinition { SustainTime = 0.2f, DecayTime = 0.3f, Frequency = 7f };
        world.Frames(1);

        source.GenerateImpulse(new Vector3(0f, 2f, 0f));
        var largest = 0f;
        for (var i = 0; i < 20; i++)
        {
            world.Step(1f / 60f);
            // The still camera is at the origin, so the distance from there is the shake itself.
            // The largest value is kept because a shake swings through zero and any single frame
            // might catch it there.
            largest = MathF.Max(largest, brain.Transform.Position.Length());
        }

        Assert.True(largest > 0.5f, $"The shake peaked at {largest}");
        world.Frames(30);
        Assert.Equal(0, CameraDirector.Of(world).ActiveImpulseCount);
        // Must be exactly zero: the shake is laid over the view and may leave nothing behind in
        // it.
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
    }

    [Fact]
    public void A_wall_between_the_target_and_the_camera_pulls_the_view_in_front_of_it_and_lets_it_out_once_gone()
    {
        using var world = new World();
        var (brain, cam, wall) = CameraBehindWall();
        // This box is nearer the target than the wall. If its layer counted, the view would be
        // pulled in to -2 + 0.25 + 0.5 = -1.25 instead of -2.5.
        var other = new GameObject("Other layer") { Layer = 4 };
        other.Transform.Position = new Vector3(0f, 0f, -2f);
        other.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.5f);

        // No obstacle layer has been chosen yet, so the view keeps its full distance even with two
        // boxes in between.
        world.Frames(1);
        AssertClose(new Vector3(0f, 0f, -10f), brain.Transform.Position);

        // Only the named layers count; the wall's near face is at z -3.
        cam.ObstacleMask = LayerMask.FromLayer(3);
        world.Frames(1);
        // The wall's near face at z -3 plus the margin of 0.5 towards the target.
        AssertClose(new Vector3(0f, 0f, -2.5f), brain.Transform.Position);
        Assert.True(cam.IsPulledIn);

        wall.SetActive(false);
        world.Frames(1);
        AssertClose(new Vector3(0f, 0f, -10f), brain.Transform.Position);
        Assert.False(cam.IsPulledIn);
    }

    [Fact]
    public void A_shake_never_carries_a_pulled_in_view_into_the_wall_it_was_pulled_in_front_of()
    {
        using var world = new World();
        var (brain, cam, _) = CameraBehindWall();
        cam.ObstacleMask = LayerMask.FromLayer(3);
        var source = new GameObject("Bump").AddComponent<ImpulseSource>();
        source.Transform.Position = new Vector3(0f, 0f, -2.5f);
        source.Definition = new ImpulseDefinition { SustainTime = 0.3f, DecayTime = 0.3f, Frequency = 7f };
        world.Frames(1);
        AssertClose(new Vector3(0f, 0f, -2.5f), brain.Transform.Position);

        // Shaken to and fro along the line, the view may swing out towards the target, never into the wall.
        source.GenerateImpulse(new Vector3(0f, 0f, 2f));
        var physics = PhysicsWorld.Of(world);
        var towardsTarget = 0f;
        for (var i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
            var view = brain.CurrentState.Position;
            // The sphere of radius 0.1 touches the wall as soon as the view passes z -2.9, so the
            // shake may use only part of the margin.
            Assert.False(physics.CheckSphere(view, 0.1f, LayerMask.FromLayer(3).Value, QueryTriggerInteraction.Ignore), $"The shaken view stood in the wall at {view}");
            towardsTarget = MathF.Max(towardsTarget, view.Z + 2.5f);
        }

        // Guards against passing for the wrong reason: a view that ignored the shake would never
        // enter the wall either.
        Assert.True(towardsTarget > 0.3f, $"The shake was dropped altogether: it moved the view {towardsTarget} towards the target");
    }

    /// <summary>A cut brain, a camera 10 behind its target, and a wall on layer 3 between them whose near face is at z -3.</summary>
    private static (CameraBrain Brain, VirtualCamera Camera, GameObject Wall) CameraBehindWall()
    {
        var brain = Brain(CameraBlendDefinition.Cut);
        var target = new GameObject("Target");
        var cam = Vcam("Follow", 10, Vector3.Zero);
        cam.Follow = target.Transform;
        cam.FollowOffset = new Vector3(0f, 0f, -10f);
        cam.ObstacleMargin = 0.5f;
        var wall = new GameObject("Wall") { Layer = 3 };
        // A depth of 2 around z -4 puts the faces at -3 and -5. The obstacle mask is left for each
        // test to set.
        wall.Transform.Position = new Vector3(0f, 0f, -4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 2f);
        return (brain, cam, wall);
    }

    private static CameraBrain Brain(CameraBlendDefinition blend)
    {
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        var brain = go.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return brain;
    }

    /// <summary>
    /// Cameras become active in the order they are made here, which is what settles a tie in
    /// priority.
    /// </summary>
    private static VirtualCamera Vcam(string name, int priority, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        return cam;
    }

    /// <summary>
    /// Allows a thousandth of a unit, for positions that come out of rotations and physics queries
    /// and can't be expected to match to the last bit.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}");
}
