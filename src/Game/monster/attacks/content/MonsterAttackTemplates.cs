/*
 * Registers nine attack spawners as templates in the content store, each assembled by a builder
 * delegate that adds one spawner component and sets its numbers. Register makes a single Parts
 * object, which the barrage, spike, mine and fire ball builders capture, so those spawners point
 * at the same shell, mine, ball and spike templates. Parts in turn assembles these pieces from
 * coloured boxes, particle systems, colliders and bombs through a few small helpers. Lane layouts
 * are written as strings of X and O and turned into pattern objects by Patterns and Row. The
 * behaviour itself lives in the components; what is set here is their tuning and how they are
 * wired to each other.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tween;
using Halvrick.Core.Levels;
using Halvrick.Pooling;
using Halvrick.Vehicles;
using Halvrick.Vehicles.TestTrack;
using VoxelEngine.Effects;

namespace Halvrick.Monster;

/// <summary>
/// The monster's attack spawners as the levels name them, with their shells, mines, spikes and fire
/// balls, the marks they leave on the track and their effects. Built in code because a spawner holds
/// parts of its own tree (the bomb inside a shell, the body of a spike), which a data template cannot name.
/// </summary>
public static class MonsterAttackTemplates
{
    /// <summary>
    /// The paths are constants joined from this prefix, so Clap becomes "monster/attacks/Clap". A
    /// change here moves all of them at once, and levels that name the old paths would no longer
    /// find them.
    /// </summary>
    public const string Folder = "monster/attacks/";
    public const string BarragePredict = Folder + "BarragePredict";
    public const string BarrageArea = Folder + "BarrageArea";
    public const string BarragePattern = Folder + "BarragePattern";
    public const string SpikesPoint = Folder + "SpikesPoint";
    public const string SpikesPattern = Folder + "SpikesPattern";
    public const string Minefield = Folder + "Minefield";
    public const string FireBallsSingle = Folder + "FireBallsSingle";
    public const string FireBallsAuto = Folder + "FireBallsAuto";
    public const string Clap = Folder + "Clap";

    /// <summary>The vehicle's physics layer (the level's car layer); the road shares it, which is why proximity radii stay above the road.</summary>
    public const int VehicleLayer = 0;

    /// <summary>
    /// Used by the mines, fire balls and spikes. It matches the road as well as the vehicle,
    /// because both are on this layer.
    /// </summary>
    public static readonly LayerMask VehicleMask = LayerMask.FromLayer(VehicleLayer);

    /// <summary>Shells come down on whatever is there, the monster too.</summary>
    public static readonly LayerMask ShellMask = LayerMask.FromLayer(VehicleLayer) | LayerMask.FromLayer(LevelLayers.Monster);

    /// <summary>
    /// Kept by hand beside Register: a new spawner needs an entry in both, as nothing links the two
    /// lists.
    /// </summary>
    public static IReadOnlyList<string> AllPaths { get; } =
        [BarragePredict, BarrageArea, BarragePattern, SpikesPoint, SpikesPattern, Minefield, FireBallsSingle, FireBallsAuto, Clap];

    /// <summary>Registers every spawner at its path unless the content already has something there.</summary>
    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // One set per call, captured by the delegates below. Two sets would mean two shell
        // templates, and the three barrages would no longer share one.
        var parts = new Parts();
        Add(resources, BarragePredict, () => Barrage("Barrage (aimed)", BarrageMode.Predict, parts));
        Add(resources, BarrageArea, () => Barrage("Barrage (area)", BarrageMode.Area, parts));
        Add(resources, BarragePattern, () => Barrage("Barrage (pattern)", BarrageMode.Pattern, parts));
        Add(resources, SpikesPoint, () => Spikes("Spikes (point)", SpikeAttackMode.Point, parts));
        Add(resources, SpikesPattern, () => Spikes("Spikes (pattern)", SpikeAttackMode.Pattern, parts));
        Add(resources, Minefield, () => Mines(parts));
        Add(resources, FireBallsSingle, () => FireBalls("Fire balls (single)", autoFire: false, parts));
        Add(resources, FireBallsAuto, () => FireBalls("Fire balls (auto)", autoFire: true, parts));
        Add(resources, Clap, () => ClapSpawner());
    }

    /// <summary>Lane patterns, named by their rows nearest first, lanes left, centre, right.</summary>
    public static AttackPatternCollection Patterns(params string[][] patterns) =>
        new(patterns.Select(rows => new AttackPattern(rows.Select(Row))));

    /// <summary>
    /// Only a capital X marks a lane; other characters leave it clear. "XOO" gives true, false,
    /// false. A row shorter than three characters throws when it is read, and characters after the
    /// third are ignored.
    /// </summary>
    private static FieldRow Row(string lanes) => new(lanes[0] == 'X', lanes[1] == 'X', lanes[2] == 'X');

    /// <summary>
    /// What is already registered at the path wins, so content loaded earlier can replace a spawner
    /// built here. The delegate is handed over without being run.
    /// </summary>
    private static void Add(Resources resources, string path, Func<Template> create)
    {
        if (!resources.Exists<Template>(path))
        {
            resources.Register(path, create);
        }
    }

    private static CodeTemplate Barrage(string name, BarrageMode mode, Parts parts) => new(name, root =>
    {
        var barrage = root.AddComponent<BarrageSpawner>();
        barrage.Mode = mode;
        barrage.ProjectilePrefab = parts.Shell;
        barrage.AimMaterial = parts.AimMaterial;
        barrage.FlyDuration = 2.4f;
        barrage.PreDelay = 0.1f;
        barrage.TopSpread = 6f;
        // Each mode sets only what differs for it; values a case leaves out, such as the area
        // mode's TargetSpread, stay at the component's own defaults.
        switch (mode)
        {
            case BarrageMode.Predict:
                barrage.ProjectilesPerSpawn = 7;
                barrage.MaxDelayPerShot = 0.2f;
                barrage.TargetSpread = new Vector3(2.5f, 0f, 7f);
                break;
            case BarrageMode.Area:
                barrage.ProjectilesPerSpawn = 8;
                barrage.MaxDelayPerShot = 0.18f;
                break;
            // Takes the pattern mode, and would take a mode added later too, until that gets a
            // case of its own.
            default:
                barrage.MaxDelayPerShot = 0.12f;
                barrage.BetweenRowSpawnDelay = 0.25f;
                barrage.TargetSpread = new Vector3(1f, 0f, 1.5f);
                // Three patterns of three, two and four rows, marking 5, 4 and 6 lanes in total.
                // Each row keeps at least one O, so there is a lane to drive through; the spike
                // and mine patterns below keep the same rule.
                barrage.Patterns = Patterns(["XOX", "OXO", "XOX"], ["XXO", "OXX"], ["OXO", "XOX", "OXO", "XOX"]);
                break;
        }
    });

    private static CodeTemplate Spikes(string name, SpikeAttackMode mode, Parts parts) => new(name, root =>
    {
        var spikes = root.AddComponent<SpikeSpawner>();
        spikes.Mode = mode;
        // The point spike goes up on a timer while the lane spike carries a sense box, so the
        // prefab has to fit the mode. A mode other than Point gets the lane spike.
        spikes.SpikePrefab = mode == SpikeAttackMode.Point ? parts.PointSpike : parts.LaneSpike;
        spikes.TargetSpread = new Vector3(1.2f, 0f, 2f);
        spikes.Patterns = Patterns(["XOO", "OOX", "OXO"], ["OXX", "XOO"], ["XOX", "OXO", "XOX"]);
    });

    private static CodeTemplate Mines(Parts parts) => new("Minefield", root =>
    {
        var minefield = root.AddComponent<MinefieldSpawner>();
        minefield.LandMinePrefab = parts.Mine;
        minefield.TargetSpread = new Vector3(1.5f, 0f, 3f);
        minefield.RandomPatternProbability = 0.25f;
        minefield.MinRandomPatternRows = 2;
        // Two to four rows is also the range of lengths in the fixed patterns below.
        minefield.MaxRandomPatternRows = 4;
        minefield.MinePatterns = Patterns(["OXO", "XOO", "OOX"], ["XOX", "OXO"], ["XOO", "OXO", "OOX", "OXO"]);
    });

    private static CodeTemplate FireBalls(string name, bool autoFire, Parts parts) => new(name, root =>
    {
        var balls = root.AddComponent<FireBallsSpawner>();
        balls.FireBallPrefab = parts.FireBall;
        balls.AutoFire = autoFire;
        // A ball holding its speed for the 8 seconds of its LifeTimeSeconds would cover 24 × 8 =
        // 192 units in auto fire and 30 × 8 = 240 in single fire. Change speed and lifetime with
        // that reach in mind.
        balls.FireballSpeed = autoFire ? 24f : 30f;
        balls.Cooldown = 2.2f;
        balls.AutoAimDistanceThresh = 12f;
    });

    /// <summary>
    /// Takes no Parts, since the clap is handed no pooled piece, only animation triggers and a
    /// delay.
    /// </summary>
    private static CodeTemplate ClapSpawner() => new("Clap", root =>
    {
        var clap = root.AddComponent<ClapAttack>();
        clap.AttackAnimationTriggers = [MonsterAnimatorContent.ClapLeft, MonsterAnimatorContent.ClapRight];
        clap.ClapDelaySpread = 0.3f;
    });

    /// <summary>The width of a shell's or mine's mark on the ground, in metres, without its rim.</summary>
    public const float AimMarkSize = 3.4f;

    /// <summary>The pooled pieces the spawners share: one template each, so the pools are shared too.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// One material for the boxes and trails of every Parts object. The box colours are passed
        /// to the mesh, which lets differently coloured boxes share it; changing this material
        /// would change all its users together.
        /// </summary>
        private static readonly Material VoxelMaterial = new(Shader.Lit, "Attack parts");

        /// <summary>
        /// The shared pieces are assigned before the templates whose builders read them, so a
        /// builder finds them set whenever it runs. Keep explosion, debris, dust and aim mark ahead
        /// of the shell, mine, ball and spikes.
        /// </summary>
        public Parts()
        {
            // The same instance goes to the barrage spawners and to the mark's renderer, so both
            // refer to one material.
            AimMaterial = new Material(Shader.Transparent, "Aim mark") { Color = new ColorF(1f, 0.15f, 0.1f, 0.85f) };
            Explosion = ExplosionTemplate("Shell explosion", new ColorF(1f, 0.55f, 0.12f), 60);
            Debris = VoxelDebrisTemplate.Create("Attack debris", maxParticles: 800);
            Dust = ExplosionTemplate("Spike dust", new ColorF(0.72f, 0.64f, 0.52f), 24);
            Aim = new CodeTemplate("Aim mark", go =>
            {
                // Seen from far down the road: wide, a dark rim around the red that no track colour matches,
                // a bright heart, and a pulse.
                var pulse = new GameObject("Pulse", go.Transform, go.World);
                // The pulse has a node of its own under the root, with rim, mark and heart below
                // it. A change to that node's transform carries to all three and leaves the root's
                // transform alone.
                pulse.AddComponent<AimMarkPulse>();
                // The rim is 3.4 + 0.6 = 4 wide, which leaves a 0.3 border on each side of the
                // mark. With boxes centred on their nodes, the tops of rim, mark and heart lie at
                // 0.065, 0.09 and 0.115, so each shows above the one below it.
                Model(pulse, "Rim", new Vector3(AimMarkSize + 0.6f, 0.03f, AimMarkSize + 0.6f), new Color32(25, 8, 10)).Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
                var mark = new GameObject("Mark", pulse.Transform, go.World);
                mark.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
                // Built by hand and not through Model, because the mark needs the transparent aim
                // material and its renderer is handed to BarrageAim below.
                mark.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(new Vector3(AimMarkSize, 0.04f, AimMarkSize), new Color32(255, 40, 30), "Aim mark");
                var renderer = mark.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = AimMaterial;
                Model(pulse, "Heart", new Vector3(0.9f, 0.05f, 0.9f), new Color32(255, 235, 90)).Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
                go.AddComponent<BarrageAim>().AimRenderer = renderer;
            });
            Shell = new CodeTemplate("Shell", go =>
            {
                var shell = go.AddComponent<BarrageProjectile>();
                shell.AimPrefab = Aim;
                shell.CurvatureY = 0.55f;
                shell.Ease = Ease.InQuad;
                shell.ProjectileModel = Model(go, "Model", new Vector3(0.7f, 0.7f, 1.1f), new Color32(60, 60, 70));
                // The trail sits on the model, so it is emitted from wherever the model is during
                // the flight.
                Trail(shell.ProjectileModel, new ColorF(1f, 0.75f, 0.3f, 0.9f));
                // A shell goes off where it comes down (its flight's end sets it off), not on the monster it leaves.
                shell.Bomb = Bomb(go, trigger: 0.05f, explosion: 3.2f, delay: 0f, ShellMask, shake: 0.6f);
                shell.LeavingMask = LayerMask.FromLayer(LevelLayers.Monster);
                // Bomb does not know the model, so each caller links the two afterwards. The bomb
                // is a sibling of the model under the root, not its child.
                shell.Bomb.ViewRoot = shell.ProjectileModel;
            });
            Mine = new CodeTemplate("Mine", go =>
            {
                var mine = go.AddComponent<Landmine>();
                mine.AimPrefab = Aim;
                mine.PlaceAnimationDuration = 1.1f;
                var view = Model(go, "Model", new Vector3(0.9f, 0.45f, 0.9f), new Color32(200, 30, 30));
                // Half of the 0.45 height is 0.225, so at 0.22 the box rests on the mine's root
                // level. The fuse is a child of this box, and its offset counts from the box's
                // centre.
                view.Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
                Model(view, "Fuse", new Vector3(0.25f, 0.35f, 0.25f), new Color32(250, 230, 60)).Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
                // The bomb is raised to 1.7 below, so a trigger radius of 1.5 ends 0.2 above the
                // mine's root. Keep the height greater than the radius when changing either. The
                // raise also narrows the blast at ground level: a radius of 2.6 from 1.7 up
                // reaches about 1.97 outwards.
                mine.LandmineBomb = Bomb(go, trigger: 1.5f, explosion: 2.6f, delay: 0.15f, VehicleMask, shake: 0.5f);

                // The road is on the vehicle's layer: the mine feels for the vehicle from above the road, not in it.
                mine.LandmineBomb.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
                mine.LandmineBomb.ViewRoot = view;
            });
            FireBall = new CodeTemplate("Fire ball", go =>
            {
                var ball = go.AddComponent<FireBall>();
                ball.LifeTimeSeconds = 8f;
                ball.JiggleX = 0.05f;
                ball.JiggleY = 0.08f;
                var model = Model(go, "Model", new Vector3(0.9f), new Color32(255, 120, 20));
                Trail(model, new ColorF(1f, 0.35f, 0.05f, 0.9f));
                // VehicleMask leaves out the monster's layer, so the monster throwing the ball
                // does not set it off. The trigger radius of 0.9 is twice the model's half width
                // of 0.45.
                ball.Bomb = Bomb(go, trigger: 0.9f, explosion: 2.2f, delay: 0f, VehicleMask, shake: 0.5f);
                ball.Bomb.ViewRoot = model;
            });
            PointSpike = SpikeTemplate("Spike", SpikeActivationMode.OnStart);
            LaneSpike = SpikeTemplate("Lane spike", SpikeActivationMode.ByTrigger);
        }

        public Material AimMaterial { get; }

        public Template Explosion { get; }

        public Template Debris { get; }

        public Template Dust { get; }

        public Template Aim { get; }

        public Template Shell { get; }

        public Template Mine { get; }

        public Template FireBall { get; }

        public Template PointSpike { get; }

        public Template LaneSpike { get; }

        /// <summary>
        /// Adds a mesh and a renderer but no collider, so these boxes are only for show; hits come
        /// from the bombs and the spike's own colliders. The box starts at the parent's origin, and
        /// callers move the returned object.
        /// </summary>
        private static GameObject Model(GameObject parent, string name, Vector3 size, Color32 color)
        {
            var model = new GameObject(name, parent.Transform, parent.World);
            model.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(size, color, name);
            model.AddComponent<MeshRenderer>().SharedMaterial = VoxelMaterial;
            return model;
        }

        private static void Trail(GameObject model, ColorF color)
        {
            var system = model.AddComponent<ParticleSystem>();
            var main = system.Main;
            main.PlayOnAwake = true;
            main.Loop = true;
            main.Duration = 1f;
            main.MaxParticles = 40;
            // In world space the particles stay where they were emitted, which draws a streak
            // behind a moving model; in local space they would travel along with it.
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            main.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
            main.StartSpeed = new MinMaxFloat(0f, 0.4f);
            main.StartSize = new MinMaxFloat(0.25f, 0.45f);
            main.StartColor = color;
            // At 50 a second and a lifetime of at most 0.6 seconds, about 30 particles live at
            // once, under the cap of 40. Raise the cap along with the rate or the lifetime, or the
            // trail thins out.
            system.Emission.RateOverTime = 50f;
            system.OverLifetime.EndSizeMultiplier = 0.1f;
            system.Renderer.SharedMaterial = VoxelMaterial;
        }

        /// <summary>
        /// Puts the bomb on a child node of its own so a caller can offset it without moving the
        /// rest, as the mine does. It reads Explosion and Debris, which must be set by then.
        /// </summary>
        private VoxelBomb Bomb(GameObject parent, float trigger, float explosion, float delay, LayerMask mask, float shake)
        {
            var go = new GameObject("Bomb", parent.Transform, parent.World);
            var bomb = go.AddComponent<VoxelBomb>();
            bomb.TriggerRadius = trigger;
            bomb.ExplosionRadius = explosion;
            bomb.ExplosionDelay = delay;
            bomb.TriggerMask = mask;
            // Trigger colliders are left out of the bomb's query, so volumes like the lane spike's
            // sense box do not count as something hit.
            bomb.TriggerInteraction = QueryTriggerInteraction.Ignore;
            bomb.ExplosionPhysicalForce = 6000f;
            bomb.ExplosionEffectTemplate = Explosion;
            bomb.DestructionEffectTemplate = Debris;
            // The impulse source shares the bomb's node and so its position. Only the strength
            // differs by weapon: 0.6 for the shell, 0.5 for the mine and the fire ball.
            var impulse = go.AddComponent<ImpulseSource>();
            impulse.Definition.AmplitudeGain = shake;
            impulse.Definition.ImpactRadius = 40f;
            impulse.Definition.DissipationDistance = 80f;
            bomb.CameraImpulse = impulse;
            return bomb;
        }

        /// <summary>
        /// Builds both spikes. Here the mode decides only the activation delay and whether there is
        /// a sense box; mark, body and striker are the same.
        /// </summary>
        private CodeTemplate SpikeTemplate(string name, SpikeActivationMode mode) => new(name, go =>
        {
            var spike = go.AddComponent<Spike>();
            spike.Mask = VehicleMask;
            spike.ParticleEffectPrefab = Dust;
            spike.Duration = 0.12f;
            spike.Distance = 1f;
            spike.Easing = Ease.OutBack;
            // The point spike leaves its mark on the road for 0.6 seconds as a warning. The lane
            // spike reacts to a vehicle already over it, so a long delay would let the vehicle
            // drive past.
            spike.ActivationDelay = mode == SpikeActivationMode.OnStart ? 0.6f : 0.05f;
            if (mode == SpikeActivationMode.ByTrigger)
            {
                // The lane spike waits under the road until the vehicle is over it.
                var sense = go.AddComponent<BoxCollider>();
                sense.IsTrigger = true;
                // Centre 1 and height 2 make the box reach from the root's level to 2 above it,
                // and 1.2 to each side.
                sense.Center = new Vector3(0f, 1f, 0f);
                sense.Size = new Vector3(2.4f, 2f, 2.4f);
            }

            // The mark hangs on the root beside the body, not under it, so it stays on the road
            // when the body moves.
            var aim = new GameObject("Aim", go.Transform, go.World);
            aim.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            aim.AddComponent<AimMarkPulse>();
            Model(aim, "Rim", new Vector3(3.2f, 0.04f, 3.2f), new Color32(25, 8, 10));
            Model(aim, "Mark", new Vector3(2.6f, 0.05f, 2.6f), new Color32(255, 60, 30)).Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
            spike.AimObject = aim;

            var body = new GameObject("Body", go.Transform, go.World);
            body.Transform.LocalPosition = new Vector3(0f, -2.4f, 0f);
            var point = Model(body, "Spike", new Vector3(1.1f, 2.6f, 1.1f), new Color32(120, 110, 130));
            point.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
            Model(body, "Tip", new Vector3(0.5f, 0.7f, 0.5f), new Color32(230, 230, 240)).Transform.LocalPosition = new Vector3(0f, 2.9f, 0f);
            // Kinematic, so gravity and collisions do not push the body; it goes where code puts
            // it and takes its collider along.
            body.AddComponent<Rigidbody>().IsKinematic = true;
            var solid = body.AddComponent<BoxCollider>();
            solid.Center = new Vector3(0f, 1.5f, 0f);
            // Reaches from 0 to 3 in the body's space: the whole 2.6 high spike box and the lower
            // part of the tip.
            solid.Size = new Vector3(1.1f, 3f, 1.1f);
            var striker = body.AddComponent<VoxelStriker>();
            striker.Mask = VehicleMask;
            striker.DamageRadius = 1.2f;
            striker.StrikerCollider = solid;
            striker.DestructionEffectPrefab = Debris;
            // The body's transform is given, not the root's, so moving it leaves the mark and the
            // sense box in place.
            spike.SpikeRoot = body.Transform;
        });

        /// <summary>
        /// A single burst: the rate is zero and all chips come at time 0, with MaxParticles equal
        /// to the count so that none is cut. The last chip is gone after 0.9 seconds at the latest.
        /// </summary>
        private static CodeTemplate ExplosionTemplate(string name, ColorF color, int chips) => new(name, root =>
        {
            var system = root.AddComponent<ParticleSystem>();
            var main = system.Main;
            main.PlayOnAwake = true;
            main.Loop = false;
            main.Duration = 0.2f;
            main.MaxParticles = chips;
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            main.StartLifetime = new MinMaxFloat(0.4f, 0.9f);
            main.StartSpeed = new MinMaxFloat(3f, 8f);
            main.StartSize = new MinMaxFloat(0.2f, 0.5f);
            main.GravityModifier = 0.6f;
            main.StartColor = color;
            // On stopping, the system reports to the components on its object and is not destroyed
            // or disabled, which leaves a pooled effect fit for reuse.
            main.StopAction = ParticleSystemStopAction.Callback;
            system.Emission.RateOverTime = 0f;
            system.Emission.SetBursts(new ParticleBurst(0f, chips));
            system.Shape.ShapeType = ParticleShapeType.Hemisphere;
            system.Shape.Radius = 0.5f;
            system.OverLifetime.EndSizeMultiplier = 0.2f;
            system.Renderer.SharedMaterial = new Material(Shader.Lit, name);
            root.AddComponent<ParticleSystemEffect>();
            root.AddComponent<PoolableParticles>();
        });
    }
}
