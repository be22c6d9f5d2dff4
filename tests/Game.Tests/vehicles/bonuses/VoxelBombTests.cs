/*
 * Exercises VoxelBomb in a small scene: arming, delay, recharge, damage, haptics, the pooled
 * effect and voxel carving. xUnit makes a new instance of the class for each test, so the scene
 * and the haptics probe are fresh each time and Dispose tears the scene down. The Bomb and
 * Receiver helpers both use TargetLayer, which puts the receivers inside the bombs' trigger mask.
 * Time passes through stepping the scene's world, and the probes record hits and pulses for the
 * asserts to read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Monster;
using Halvrick.Monster;
using Halvrick.Pooling;
using Halvrick.Sound;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Bonuses;

public sealed class VoxelBombTests : IDisposable
{
    private const int TargetLayer = 9;

    private readonly MonsterParts _scene = new("Range");
    private readonly HapticsProbe _haptics = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_bomb_without_delay_explodes_inside_its_arming_once_until_recharged()
    {
        var bomb = Bomb(Vector3.Zero, delay: 0f);
        var explosions = 0;
        bomb.Exploded += () => explosions++;

        // With no delay the explosion happens inside this call, so no step is needed. The second
        // trigger and the direct Explode are both ignored while the bomb stays exploded, which
        // keeps the count at 1.
        Assert.True(bomb.TryTriggerExplosion());
        Assert.False(bomb.TryTriggerExplosion());
        bomb.Explode();
        Assert.Equal(1, explosions);
        Assert.True(bomb.IsExploded);

        bomb.Recharge();
        Assert.True(bomb.TryTriggerExplosion());
        Assert.Equal(2, explosions);
    }

    [Fact]
    public void An_armed_bomb_waits_its_delay_and_a_recharge_in_between_calls_it_off()
    {
        var bomb = Bomb(Vector3.Zero, delay: 0.5f);

        bomb.TryTriggerExplosion();
        Step(0.3f);
        Assert.False(bomb.IsExploded);
        // The first 0.3 s fall short of the 0.5 s delay; these bring the total to about 0.6 s,
        // past it.
        Step(0.3f);
        Assert.True(bomb.IsExploded);

        bomb.Recharge();
        bomb.TryTriggerExplosion();
        // This recharge hits an armed bomb, not an exploded one, and must cancel the countdown: a
        // full second, twice the delay, then passes without an explosion.
        bomb.Recharge();
        Step(1f);
        Assert.False(bomb.IsExploded);
    }

    [Fact]
    public void Something_of_its_trigger_layers_coming_near_arms_it_unless_its_trigger_is_off()
    {
        var receiver = Receiver(new Vector3(0.5f, 0, 0));
        // The 10 s delay separates arming from exploding: after 0.1 s a bomb can be activated but
        // has not gone off, so the receiver's hit list must still be empty.
        var quiet = Bomb(Vector3.Zero, delay: 10f);
        quiet.SetTriggerEnabled(false);
        Step(0.1f);
        Assert.False(quiet.IsActivated);

        var bomb = Bomb(Vector3.Zero, delay: 10f);
        Step(0.1f);

        Assert.True(bomb.IsActivated);
        Assert.Empty(receiver.Hits);
    }

    [Fact]
    public void The_explosion_hits_receivers_in_range_with_its_carrier_s_damage_and_a_carrierless_bomb_with_nothing()
    {
        var receiver = Receiver(new Vector3(2f, 0, 0));
        var carrier = new GameObject("Shell", world: _scene.World).AddComponent<BaseMonsterAttack>();
        carrier.HitDamage = new DamageData(7f);
        // The parent is what links a bomb to its carrier's HitDamage; the loose bomb has none and
        // deals 0.
        var carried = Bomb(Vector3.Zero, delay: 0f, parent: carrier.Transform);
        var loose = Bomb(Vector3.Zero, delay: 0f);
        Step(0.02f);

        carried.Explode();
        loose.Explode();

        // The order follows the two Explode calls. A hit of zero damage is still delivered and
        // still earns the medium pulse.
        Assert.Equal([7f, 0f], receiver.Hits.Select(h => h.HitDamage));
        Assert.Equal([HapticPreset.MediumImpact, HapticPreset.MediumImpact], _haptics.Played);
    }

    [Fact]
    public void With_nothing_in_range_only_a_light_pulse_plays_and_the_effect_is_as_big_as_the_larger_radius()
    {
        var pool = new PoolingSystem();
        var effectTemplate = new CodeTemplate("Boom", go => go.AddComponent<PoolableParticles>());
        var bomb = Bomb(Vector3.Zero, delay: 0f);
        bomb.Pool = pool;
        bomb.ExplosionEffectTemplate = effectTemplate;
        // The expected scale below is this radius on all three axes, so the two numbers must
        // change together.
        bomb.ExplosionRadius = 5f;

        bomb.Explode();
        var effect = _scene.World.Scenes.FindAll<PoolableParticles>().Single();

        Assert.Equal(new Vector3(5f), effect.Transform.LocalScale);
        Assert.Equal([HapticPreset.LightImpact], _haptics.Played);
    }

    [Fact]
    public void A_switched_off_bomb_is_not_armed_by_its_carrier_until_it_is_on_again()
    {
        var bomb = Bomb(Vector3.Zero, delay: 0f);
        bomb.GameObject.SetActive(false);
        // An inactive bomb refuses the trigger and does not remember it: nothing explodes later,
        // and after reactivation a new call is needed.
        Assert.False(bomb.TryTriggerExplosion());
        Step(0.1f);
        Assert.False(bomb.IsExploded);

        bomb.GameObject.SetActive(true);
        Assert.True(bomb.TryTriggerExplosion());
        Assert.True(bomb.IsExploded);
    }

    [Fact]
    public void The_bonus_fire_burns_until_its_particles_die_and_then_goes_back_to_the_pool()
    {
        // Capture starts before the bomb exists, so warnings from its setup as well as from the
        // explosion reach the last assert.
        using var log = Log.Capture();
        var bomb = Bomb(Vector3.Zero, delay: 0f);
        bomb.Pool = new PoolingSystem();
        bomb.ExplosionEffectTemplate = BonusTemplates.Explosion;

        bomb.Explode();
        var fire = _scene.World.Scenes.FindAll<PoolableParticles>().Single();
        Step(0.1f);
        Assert.True(fire.GameObject.ActiveSelf);
        Assert.True(fire.GetComponent<Engine.Rendering.ParticleSystem>()!.ParticleCount > 0, "the fire shows no particle");

        // Past the check after the longest particle life: back in the pool.
        Step(1.6f);
        Assert.False(fire.GameObject.ActiveSelf);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_explosion_carves_a_cluster_in_range_but_a_shield_among_the_hits_keeps_the_voxels_and_still_takes_the_hit()
    {
        var part = _scene.Add("Part", 6, new Vector3(0, 0, 0));
        part.GameObject.Layer = TargetLayer;
        // Each collider's object carries its own layer, so setting it on the part's root alone
        // would leave child colliders outside the mask.
        foreach (var collider in part.GetComponentsInChildren<Collider>())
        {
            collider.GameObject.Layer = TargetLayer;
        }

        Game.Tests.Voxel.VoxelScene.Settle(_scene.Scene, part.VoxelsContainer);
        Step(0.05f);
        var before = part.VoxelsCount;
        var bomb = Bomb(new Vector3(2.5f, 2.5f, 2.5f), delay: 0f, radius: 2f);
        bomb.Explode();
        // The count may drop some steps after Explode, so the carving is awaited instead of being
        // read at once.
        Assert.True(_scene.StepUntil(() => part.VoxelsCount < before));

        var carved = part.VoxelsCount;
        // The shield stands at the bomb's own centre, which puts it in range along with the
        // voxels. The blast is otherwise the same as the one that carved.
        var shield = Receiver(new Vector3(2.5f, 2.5f, 2.5f), shield: true);
        var shielded = Bomb(new Vector3(2.5f, 2.5f, 2.5f), delay: 0f, radius: 2f);
        Step(0.05f);
        shielded.Explode();
        Step(0.3f);

        Assert.True(carved - part.VoxelsCount <= 1);
        Assert.Single(shield.Hits);
    }

    /// <summary>
    /// Sets the mask, delay and radius before the world is stepped, so the first step already sees
    /// a configured bomb. Pool and effect template are left unset, and tests that look at the
    /// effect supply them.
    /// </summary>
    private VoxelBomb Bomb(Vector3 position, float delay, float radius = 5f, Transform? parent = null)
    {
        var go = new GameObject("Bomb", parent, world: _scene.World);
        go.Transform.Position = position;
        var bomb = go.AddComponent<VoxelBomb>();
        bomb.TriggerMask = LayerMask.FromLayer(TargetLayer);
        bomb.ExplosionDelay = delay;
        bomb.ExplosionRadius = radius;
        bomb.Haptics = _haptics;
        return bomb;
    }

    /// <summary>
    /// The probe sits on the same object as the collider, on the layer the bombs look for. A shield
    /// comes back as its base type, so callers read Hits the same way for both kinds.
    /// </summary>
    private ReceiverProbe Receiver(Vector3 position, bool shield = false)
    {
        var go = new GameObject(shield ? "Shield" : "Vehicle", world: _scene.World) { Layer = TargetLayer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        return shield ? go.AddComponent<ShieldProbe>() : go.AddComponent<ReceiverProbe>();
    }

    /// <summary>
    /// Advances in ticks of 0.02 s and rounds up: Step(0.05f) runs three ticks, at t = 0, 0.02 and
    /// 0.04. Zero or a negative time runs none.
    /// </summary>
    private void Step(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            _scene.World.Step(0.02f);
        }
    }

    private class ReceiverProbe : Behaviour, IDamageReceiver
    {
        public List<DamageData> Hits { get; } = [];

        public void ReceiveDamage(DamageData damage) => Hits.Add(damage);
    }

    /// <summary>
    /// Differs from its base only by the shield interface; the inherited recording shows that the
    /// shield took the hit.
    /// </summary>
    private sealed class ShieldProbe : ReceiverProbe, IShieldDamageReceiver
    {
    }

    private sealed class HapticsProbe : IHapticsService
    {
        public List<HapticPreset> Played { get; } = [];

        public bool IsEnabled { get; set; } = true;

        /// <summary>
        /// Records the preset whatever IsEnabled says, so the list shows what was asked for.
        /// </summary>
        public void Play(HapticPreset preset) => Played.Add(preset);
    }
}
