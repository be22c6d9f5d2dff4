/*
 * Checks when a pooled particle effect goes back to its pool: at once when the effect reports a
 * stop, or at a periodic check that finds no live particles. The tests take the effect from a
 * template, set the fake's liveness by hand and step the world by fixed frames. An effect that is
 * back in the pool shows as an inactive object and in the idle count.
 */
using Engine.Core;
using Halvrick.Pooling;

namespace Game.Tests.Foundation.Pool;

public sealed class PoolableParticlesTests : IDisposable
{
    // A binary-exact frame length, so four frames make exactly one check interval.
    private const float Frame = 0.125f;

    private readonly World _world = new();
    private readonly PoolingSystem _pool = new();
    private readonly CodeTemplate _burst = new("Burst", root =>
    {
        // Copies start alive, so a check leaves them running until a test sets this to false.
        root.AddComponent<FakeParticleEffect>().Alive = true;
        root.AddComponent<PoolableParticles>();
    });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_looping_effect_is_never_pushed_by_the_check_but_goes_back_at_once_when_it_stops()
    {
        var fx = _pool.Pool<PoolableParticles>(_burst)!;

        // Thirty frames of 0.125 make 3.75 seconds, room for seven half-second checks. At least
        // five must have run, which shows that the effect stayed because it was alive and not
        // because nothing looked.
        _world.Frames(30, Frame);
        Assert.True(fx.GameObject.ActiveSelf);
        Assert.True(Effect(fx).Checks >= 5);

        Effect(fx).Stop();
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.Equal(1, _pool.IdleCount(_burst));
    }

    [Fact]
    public void The_check_pushes_after_half_a_second_of_real_time_even_when_the_game_is_paused()
    {
        var fx = _pool.Pool<PoolableParticles>(_burst)!;
        Effect(fx).Alive = false;
        // Game time stands still from here, so only a wait counted in real time can end.
        _world.Time.TimeScale = 0f;

        // Three frames make 0.375 seconds, just short of the check; the fourth reaches 0.5.
        _world.Frames(3, Frame);
        Assert.True(fx.GameObject.ActiveSelf);

        _world.Frames(1, Frame);
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.Equal(1, _pool.IdleCount(_burst));
    }

    [Fact]
    public void A_reused_effect_rearms_its_check_with_a_fresh_wait()
    {
        var fx = _pool.Pool<PoolableParticles>(_burst)!;
        // Uses up three frames of the first wait. If that wait carried over, the two frames after
        // the reuse would pass 0.5 seconds and push the effect too early.
        _world.Frames(3, Frame);
        Effect(fx).Stop();

        Assert.Same(fx, _pool.Pool<PoolableParticles>(_burst));
        Assert.True(fx.IsChecking);
        Effect(fx).Alive = false;

        _world.Frames(2, Frame);
        Assert.True(fx.GameObject.ActiveSelf);

        _world.Frames(2, Frame);
        Assert.False(fx.GameObject.ActiveSelf);

        // A third take shows that the stop is still heard after the effect went back through the
        // check.
        Assert.Same(fx, _pool.Pool<PoolableParticles>(_burst));
        Effect(fx).Stop();
        Assert.False(fx.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_auto_push_the_check_runs_only_on_demand()
    {
        var fx = _pool.Pool<PoolableParticles>(_burst)!;
        // The first take happened with auto push on, so the effect is pushed and taken again for
        // the new setting to apply from the start.
        fx.AutoPushToPool = false;
        _pool.Push(fx);
        _pool.Pool<PoolableParticles>(_burst);
        Effect(fx).Alive = false;

        _world.Frames(10, Frame);
        Assert.True(fx.GameObject.ActiveSelf);

        fx.PushToPoolWhenNoParticlesAlive();
        _world.Frames(4, Frame);
        Assert.False(fx.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_effect_without_a_particle_system_warns_and_goes_back_at_its_first_check()
    {
        using var log = Log.Capture();
        var bare = new CodeTemplate("Bare fx", root => root.AddComponent<PoolableParticles>());
        var fx = _pool.Pool<PoolableParticles>(bare)!;

        // With no effect to ask, the first check at 0.5 seconds counts it as finished.
        _world.Frames(4, Frame);

        Assert.False(fx.GameObject.ActiveSelf);
        Assert.True(log.Contains(LogLevel.Warning, "no particle system"));
    }

    [Fact]
    public void A_stop_while_idle_does_not_stack_the_effect_twice()
    {
        var fx = _pool.Pool<PoolableParticles>(_burst)!;
        Effect(fx).Stop();
        // The second stop reaches an effect that is already idle. If it were stacked again, two
        // later takes could hand out the same object.
        Effect(fx).Stop();

        Assert.Equal(1, _pool.IdleCount(_burst));
    }

    private static FakeParticleEffect Effect(PoolableParticles fx) => fx.GetComponent<FakeParticleEffect>()!;
}
