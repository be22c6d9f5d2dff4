using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Game.Tests.Monster.Attacks;
using Halvrick.Monster;
using static Halvrick.Monster.DozerAnimatorContent;

namespace Game.Tests.Monster.Bosses;

/// <summary>
/// The dozer's animator as the content builder makes it, on a small rig of its pivots: each of its four poses
/// winds up for each attack tag, calls the attack at its moment and settles back into the pose it left; the
/// fire balls go on until their end trigger; a change of form or shovel cuts a wind-up short.
/// </summary>
public sealed class DozerWindUpTests : IDisposable
{
    private const float Lift = 3.2f;
    private const float ShovelAngle = 30f;
    private const float Frame = 1f / 60f;

    private readonly AttackRig _rig = new();
    private readonly Animator _animator;
    private readonly Transform _chassis;
    private readonly Transform _shovel;
    private readonly Transform _leg;
    private readonly List<string> _attacks = [];

    public DozerWindUpTests()
    {
        var boss = new GameObject("Dozer", _rig.Monster.Transform);
        _chassis = new GameObject("Chassis", boss.Transform).Transform;
        _shovel = new GameObject("Shovel", _chassis).Transform;
        var legs = new GameObject("Legs", boss.Transform);
        _leg = new GameObject("Leg_0", legs.Transform).Transform;
        _animator = boss.AddComponent<Animator>();
        _animator.Controller = Create("dozer", "Chassis", "Chassis/Shovel", ["Legs/Leg_0"], Lift, ShovelAngle, 1.2f, 0.6f);
        boss.AddComponent<MonsterAnimationController>().Triggered += _attacks.Add;
        Run(0.5f);
    }

    public static TheoryData<string, string> PosesAndTags()
    {
        var data = new TheoryData<string, string>();
        foreach (var pose in new[] { Dozer, DozerShovelUp, Mech, MechShovelUp })
        {
            foreach (var tag in WindUpTags)
            {
                data.Add(pose, tag);
            }
        }

        return data;
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [MemberData(nameof(PosesAndTags))]
    public void Each_pose_winds_up_for_each_attack_calls_it_with_its_tag_and_settles_back_into_the_pose(string pose, string tag)
    {
        Reach(pose);
        var rest = Pose();
        _animator.SetTrigger(tag);
        Run(0.3f);
        Assert.True(_animator.GetCurrentStateInfo().IsName(WindUpState(pose, tag)), $"{pose} did not wind up for {tag}: {_animator.GetCurrentStateInfo().Name}");
        Assert.True(MathF.Abs(Pose().Shovel - rest.Shovel) > 3f, $"the shovel stays at {Pose().Shovel} in the wind-up");

        // The wind-up plays out (the fire balls until their end trigger) and calls the attack at its moment.
        Run(1.9f);
        if (tag == Halvrick.Monster.MonsterAnimatorContent.FireBalls)
        {
            Assert.True(_animator.GetCurrentStateInfo().IsName(WindUpState(pose, tag)), "the fire balls stopped without their end trigger");
            Assert.True(_attacks.Count >= 2, $"{_attacks.Count} balls in a round and a half of the wind-up");
            _animator.SetTrigger(tag + MonsterAnimationController.EndSuffix);
        }
        else
        {
            Assert.Single(_attacks);
        }

        Run(1f);
        Assert.All(_attacks, a => Assert.Equal(tag, a));
        Assert.True(_animator.GetCurrentStateInfo().IsName(pose) && !_animator.IsInTransition(), $"{tag} did not settle back into {pose}: {_animator.GetCurrentStateInfo().Name}");
        Run(1f);
        AssertPose(rest, Pose());
    }

    [Theory]
    [InlineData(DozerBehaviour.DozerToMechTrigger, Mech)]
    [InlineData(DozerBehaviour.ShovelUpTrigger, DozerShovelUp)]
    public void A_change_of_form_or_shovel_during_a_wind_up_cuts_it_short_and_takes_the_new_pose(string trigger, string reached)
    {
        _animator.SetTrigger(Halvrick.Monster.MonsterAnimatorContent.FireBalls);
        Run(0.5f);
        _animator.SetTrigger(trigger);
        Run(2f);
        Assert.True(_animator.GetCurrentStateInfo().IsName(reached) && !_animator.IsInTransition(), $"{trigger} left the dozer in {_animator.GetCurrentStateInfo().Name}");

        // The end trigger that comes late finds no wind-up to end and changes nothing.
        _animator.SetTrigger(Halvrick.Monster.MonsterAnimatorContent.FireBalls + MonsterAnimationController.EndSuffix);
        Run(1f);
        Assert.True(_animator.GetCurrentStateInfo().IsName(reached));
    }

    /// <summary>Alike but for the pose's own slow breath (a bob of the chassis and its legs).</summary>
    private static void AssertPose((float Y, float Pitch, float Shovel, float Leg) expected, (float Y, float Pitch, float Shovel, float Leg) actual)
    {
        Assert.Equal(expected.Y, actual.Y, 0.15f);
        Assert.Equal(expected.Pitch, actual.Pitch, 0.5f);
        Assert.Equal(expected.Shovel, actual.Shovel, 0.5f);
        Assert.Equal(expected.Leg, actual.Leg, 0.05f);
    }

    private void Reach(string pose)
    {
        if (pose is Mech or MechShovelUp)
        {
            _animator.SetTrigger(DozerBehaviour.DozerToMechTrigger);
            Run(2f);
        }

        if (pose is DozerShovelUp or MechShovelUp)
        {
            _animator.SetTrigger(DozerBehaviour.ShovelUpTrigger);
            Run(1.5f);
        }

        Assert.True(_animator.GetCurrentStateInfo().IsName(pose), _animator.GetCurrentStateInfo().Name);
    }

    /// <summary>The chassis' height and pitch, the shovel's angle and the leg's stretch.</summary>
    private (float Y, float Pitch, float Shovel, float Leg) Pose() =>
        (_chassis.LocalPosition.Y, Signed(MathX.ToEuler(_chassis.LocalRotation).X), Signed(MathX.ToEuler(_shovel.LocalRotation).X), _leg.LocalScale.Y);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            _rig.World.Step(Frame);
        }
    }
}
