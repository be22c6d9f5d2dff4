/*
 * Builds an AttackCollection with one config for each attack kind, wholly in code. Collection
 * first makes the templates for shells, mines, balls and spikes, then hands them to the spawners
 * through Config, which wraps each spawner type in a template of its own. The setup callbacks
 * capture those templates, and the short times they set keep each attack brief.
 */
using Engine.Core;
using Halvrick.Monster;
using Halvrick.Vehicles;

namespace Game.Testing;

/// <summary>
/// An attack collection that uses every kind, built in code so it needs no level's authored attacks: all
/// six are multi attacks of one group, so a race with an origin of each kind selects them together.
/// Shells, mines, fire balls and spikes come with plain pooled templates, the clap fires the trigger "Clap".
/// </summary>
public static class EveryAttackKind
{
    /// <summary>
    /// Passed to the clap's AttackAnimationTriggers, so a test can look for the same trigger name.
    /// </summary>
    public const string ClapTrigger = "Clap";

    /// <summary>
    /// Listed in the same order as the configs in Collection. The two lists are kept by hand, so a
    /// new kind has to be added to both.
    /// </summary>
    public static MonsterAttackType[] Kinds { get; } =
    [
        MonsterAttackType.DeathRay, MonsterAttackType.Fireball, MonsterAttackType.Barrage,
        MonsterAttackType.Clap, MonsterAttackType.Minefield, MonsterAttackType.Spike,
    ];

    /// <summary>
    /// Every call builds new templates and configs, and each of the six gets the same hit damage.
    /// </summary>
    public static AttackCollection Collection(float damage)
    {
        // One aim template serves both the shells and the mines.
        var aim = new CodeTemplate("Aim", go => go.AddComponent<BarrageAim>());
        var shell = new CodeTemplate("Shell", go =>
        {
            var projectile = go.AddComponent<BarrageProjectile>();
            projectile.AimPrefab = aim;
            // The bomb is a child of the shell's own object, so each shell built from the template
            // has its own bomb.
            projectile.Bomb = new GameObject("Bomb", go.Transform).AddComponent<VoxelBomb>();
            // With no delay the bomb has no waiting time of its own to add to the shell's flight.
            projectile.Bomb.ExplosionDelay = 0f;
        });
        var mine = new CodeTemplate("Mine", go =>
        {
            var landmine = go.AddComponent<Landmine>();
            landmine.AimPrefab = aim;
            landmine.LandmineBomb = new GameObject("Bomb", go.Transform).AddComponent<VoxelBomb>();
        });
        var ball = new CodeTemplate("Ball", go =>
        {
            var fireBall = go.AddComponent<FireBall>();
            fireBall.Bomb = new GameObject("Bomb", go.Transform).AddComponent<VoxelBomb>();
            fireBall.LifeTimeSeconds = 1.5f;
        });
        var spike = new CodeTemplate("Spike", go =>
        {
            var s = go.AddComponent<Spike>();
            // Body and mark are separate children because the spike holds one as a Transform and
            // the other as a whole object.
            s.SpikeRoot = new GameObject("Body", go.Transform).Transform;
            s.AimObject = new GameObject("Mark", go.Transform);
        });
        // A single pattern of two rows, XOX and then OXO, shared by the mines and the spikes.
        var lanes = new AttackPatternCollection([new AttackPattern([MineRows.XOX, MineRows.OXO])]);
        AttackConfig[] configs =
        [
            Config<DeathRay>("Ray", damage, r =>
            {
                r.RechargeTime = 0.2f;
                r.FireTime = 0.5f;
                r.StartDistance = 0f;
                r.RayTrackOffset = 0f;
            }),
            Config<FireBallsSpawner>("Balls", damage, f =>
            {
                f.FireBallPrefab = ball;
                f.FireballSpeed = 40f;
            }),
            Config<BarrageSpawner>("Barrage", damage, b =>
            {
                b.ProjectilePrefab = shell;
                b.Mode = BarrageMode.Predict;
                // Four projectiles with at most 0.02 s of delay per shot and 0.5 s of flight keep
                // the whole salvo under a second.
                b.ProjectilesPerSpawn = 4;
                b.FlyDuration = 0.5f;
                b.MaxDelayPerShot = 0.02f;
            }),
            Config<ClapAttack>("Clap", damage, c => c.AttackAnimationTriggers = [ClapTrigger]),
            Config<MinefieldSpawner>("Mines", damage, m =>
            {
                m.LandMinePrefab = mine;
                m.MinePatterns = lanes;
            }),
            Config<SpikeSpawner>("Spikes", damage, s =>
            {
                s.SpikePrefab = spike;
                s.Mode = SpikeAttackMode.Pattern;
                s.Patterns = lanes;
            }),
        ];
        return new AttackCollection(configs);
    }

    /// <summary>
    /// T picks the spawner component and setup fills in its fields. The name goes to both the
    /// template and CustomEvent, so it should differ between configs.
    /// </summary>
    private static AttackConfig Config<T>(string name, float damage, Action<T> setup)
        where T : BaseMonsterAttackSpawner, new() => new()
        {
            SpawnerTemplate = new CodeTemplate(name, go =>
            {
                var spawner = go.AddComponent<T>();
                // Only the ray needs extra objects. They are added before setup runs, so setup can
                // already count on them.
                if (spawner is DeathRay)
                {
                    // The beam and its burn mark, as the authored ray draws them.
                    var laser = new GameObject("Laser", go.Transform);
                    laser.AddComponent<LaserLineRenderer>();
                    new GameObject("HitEffect", laser.Transform).AddComponent<RayHitGlow>();
                }

                setup(spawner);
            }),
            IsMulti = true,
            CustomEvent = name,
            Damage = new DamageConfig { HitDamage = damage },
        };
}
