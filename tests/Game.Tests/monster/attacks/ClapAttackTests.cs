/*
 * Checks when a clap fires its animator trigger, how long it stays busy, how a reset cancels it
 * and how it reports missing setup. The constructor wires one clap to an animator on the rig's
 * monster, and the tests switch it on and step the world to let time pass. The animator has a
 * single state and no transitions, so a test clears the trigger itself before looking for a second
 * one.
 */
using Engine.Animation;
using Engine.Core;
using Halvrick.Monster;

namespace Game.Tests.Monster.Attacks;

public sealed class ClapAttackTests : IDisposable
{
    private readonly AttackRig _rig = new();
    private readonly Animator _animator;
    private readonly ClapAttack _clap;

    public ClapAttackTests()
    {
        _animator = _rig.Monster.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddParameter("ClapLeft", AnimatorParameterType.Trigger);
        controller.AddState("Idle");
        controller.DefaultState = "Idle";
        _animator.Controller = controller;
        _clap = new GameObject("Clap", world: _rig.World).AddComponent<ClapAttack>();
        _clap.AttackAnimationTriggers = ["ClapLeft"];
        _clap.SetAnimator(_animator);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Without_a_delay_spread_the_trigger_fires_at_the_first_update_and_the_clap_is_busy_for_a_second()
    {
        _clap.SetAttackActive(true);
        _clap.SetAttackActive(true);
        _rig.World.Step(0.02f);

        Assert.True(_animator.GetTrigger("ClapLeft"));
        _animator.ResetTrigger("ClapLeft");
        _rig.Step(0.9f, 0.02f);
        // About 0.92 s in, the clap is still busy and ignores this call. Had it restarted,
        // IsClapping would still be true at 1.12 s, where it is checked to be false.
        _clap.SetAttackActive(true);
        Assert.True(_clap.IsClapping);
        _rig.Step(0.2f, 0.02f);
        Assert.False(_clap.IsClapping);
        Assert.False(_animator.GetTrigger("ClapLeft"));
    }

    [Fact]
    public void A_reset_cancels_a_clap_still_winding_up_so_it_never_strikes_into_the_next_race()
    {
        _clap.ClapDelaySpread = 5f;
        _clap.Random = new Engine.Mathematics.RandomSource(1);
        _clap.SetAttackActive(true);
        _rig.World.Step(0.02f);

        _clap.ResetAttack();
        // Seven seconds outlast the longest possible delay of 5 s plus the busy second, so a clap
        // that survived the reset would have fired by now.
        _rig.Step(7f, 0.05f);

        Assert.False(_animator.GetTrigger("ClapLeft"));
        Assert.False(_clap.IsClapping);
    }

    [Theory]
    [InlineData(false, true, "Clap animator not assigned.")]
    [InlineData(true, false, "No animation triggers.")]
    public void A_misconfigured_clap_says_what_is_missing_even_when_switched_off(bool animator, bool triggers, string message)
    {
        var clap = new GameObject("Bad", world: _rig.World).AddComponent<ClapAttack>();
        clap.SetAnimator(animator ? _animator : null);
        clap.AttackAnimationTriggers = triggers ? ["ClapLeft"] : [];

        // Switching off throws as well, so the setup is checked before the flag is considered.
        var error = Assert.Throws<NullReferenceException>(() => clap.SetAttackActive(false));

        Assert.Equal(message, error.Message);
    }
}
