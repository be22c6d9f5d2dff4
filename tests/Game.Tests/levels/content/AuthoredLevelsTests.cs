/*
 * Checks the shipped level data and the level templates that it names. One test loads the data and
 * compares its tables, configs and bundle addresses; the theory instantiates each regular and boss
 * template in a headless world of its own and measures the road, the finish, the monster's place,
 * the colliders and the scenery. The static Content and Levels are shared by the cases, and
 * Content has to be registered before Levels is read from it. Most distances are taken along the
 * road's spline, so they hold for curved roads too.
 */
using System.Numerics;
using Engine;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Installers;
using Halvrick.Vehicles;

namespace Game.Tests.Levels.Content;

public sealed class AuthoredLevelsTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so this one must stay above
    /// Levels, which loads through it.
    /// </summary>
    private static readonly Resources Content = WithAttacks(new Resources());

    private static readonly LevelsData Levels = LevelsData.Load(Content);

    /// <summary>
    /// Regular levels come first, then the boss levels. The names are handed on instead of the
    /// configs, so each case looks its level up again.
    /// </summary>
    public static TheoryData<string> Templates() => [.. Levels.LevelConfigs.Concat(Levels.BossLevelConfigs!.Select(b => b.LevelConfigProvider!)).Select(l => l.Name)];

    [Fact]
    public void Eight_regular_levels_in_order_and_the_boss_levels_carry_what_their_readers_need()
    {
        using var log = Log.Capture();
        // Loaded again, although Levels holds the same data, so that warnings raised by the
        // loading fall into the log captured above.
        var levels = LevelsData.Load(Content);
        Assert.False(log.Any(LogLevel.Warning));

        Assert.True(levels.Count >= 8);
        // The names must run Level_1, Level_2 and so on in the order of the data, without a gap or
        // a repeat.
        Assert.Equal(Enumerable.Range(1, levels.Count).Select(i => $"Level_{i}"), levels.LevelConfigs.Select(l => l.Name));
        var catalogue = Catalogue();
        foreach (var level in levels.LevelConfigs.Concat(levels.BossLevelConfigs!.Select(b => b.LevelConfigProvider!)))
        {
            Assert.InRange(level.GoalHealthRemovedPercent, 60f, 90f);
            Assert.True(level.TryGetConfigByType<LevelLightSettingsConfig>(out var light), level.Name);
            Assert.NotNull(light.SkyboxMaterial);
            Assert.True(level.TryGetConfigByType<LevelRewardPointsConfig>(out _), level.Name);
            Assert.True(catalogue.Contains(level.MonsterAsset!.RuntimeKey), $"{level.Name}: {level.MonsterAsset}");
            Assert.True(Content.Exists<Template>(level.LevelResource), level.LevelResource);
        }

        Assert.True(levels.LevelConfigs.Select(l => l.MonsterAsset!.RuntimeKey).Distinct().Count() >= 3);
        Assert.All(levels.BossLevelConfigs!, b =>
        {
            Assert.True(b.LevelConfigProvider!.IsUsedAsBoss);
            Assert.True(b.BossConfig.DamageBoost >= 1f && b.LevelsToComplete > 0 && b.BossConfig.CombatPower > 0);
        });
        Assert.True(levels.BossFirstShowLevelIndex > 0);
        // The integer-like rewards are cast to float so that one loop serves the four tables. A
        // table passes when sorting leaves it unchanged: 10, 10, 20 passes, 10, 20, 15 does not.
        foreach (var table in new IReadOnlyList<float>[] { levels.MonstersCombatPower, levels.BossesCombatPower, [.. levels.LevelsReward.Select(r => (float)r)], [.. levels.BossLevelsReward.Select(r => (float)r)] })
        {
            Assert.NotEmpty(table);
            Assert.Equal(table.Order(), table);
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_template_makes_a_raceable_level(string name)
    {
        using var log = Log.Capture();
        using var world = EngineSetup.CreateWorld(new HeadlessPlatform());
        world.MakeCurrent();
        var config = Levels.FindLevelByName(name) ?? Levels.FindBossLevelByName(name)!;
        var settings = Content.Load<LevelsInstallerSettings>(LevelsInstallerSettings.ResourcePath)!;

        var root = Content.Load<Template>(config.LevelResource)!.Instantiate();
        world.Step();

        // Read after the instantiation and the step, so a warning from either one fails the level.
        Assert.False(log.Any(LogLevel.Warning));
        var info = root.GetComponent<LevelInfo>()!;
        Assert.Empty(info.FindMissingAnchors());
        var spline = info.Spline!;
        Assert.True(spline.Length > 200f);
        // Project turns a world position into a place on the spline; its Distance is measured
        // along the road, which makes start, finish and ramps comparable.
        var start = spline.Project(info.CarStartPosition!.Position);
        var finish = spline.Project(root.Transform.Find("FinishLine")!.Position);
        Assert.True(start.Distance < 10f);

        // The road ends in a full-width kicker after the finish line that throws the vehicle at the monster
        // standing a few metres beyond, in line with the road.
        var kicker = root.Transform.Find("Track")!.GameObject.GetComponent<LevelTrack>()!.Ramps[^1];
        // The last ramp has to end within half a metre of the road's end. On a road of 300 m with
        // a kicker from 285 m, its length must be 14.5 to 15.5 m, and the finish line must then
        // lie between 210 and 284 m.
        Assert.InRange(kicker.Distance + kicker.Length, spline.Length - 0.5f, spline.Length + 0.5f);
        Assert.True(kicker.Height >= 5f && kicker.WidthFraction >= 1f, "the road does not end in a kicker");
        Assert.InRange(finish.Distance, spline.Length * 0.7f, kicker.Distance - 1f);
        var end = spline.Evaluate(1f);
        var ahead = info.MonsterStartPosition!.Position - end.Position;
        // The offset is split along the road's own axes at its end, so the check holds whichever
        // way the road points: 8 to 14 ahead, and less than 0.5 to either side.
        Assert.InRange(Vector3.Dot(ahead, end.Forward), 8f, 14f);
        Assert.True(MathF.Abs(Vector3.Dot(ahead, end.Right)) < 0.5f, "the monster stands in line with the road");
        Assert.Contains(root.Transform.Find("FinishLine")!.GameObject.GetComponents<BoxCollider>(), c => c.IsTrigger);

        // The finish ground: its own layer, the one the race end looks for, and solid.
        var ground = root.Transform.Find("FinishGround")!.GameObject;
        Assert.Equal(9, ground.Layer);
        // The layer is pinned both as a number and against the settings, so changing the template
        // or the settings alone fails here.
        Assert.Equal(settings.RelaunchConfig.FinishLayer, ground.Layer);
        Assert.Contains(ground.GetComponentsInChildren<BoxCollider>(), c => !c.IsTrigger && c.GameObject.Layer == 9);

        // Road, walls and ramps are drawn and solid; scenery surrounds them. The vehicle's ground ray sees
        // them, and they do not brake its slick wheels.
        var track = root.Transform.Find("Track")!;
        foreach (var part in new[] { "Road", "Walls", "Ramps" })
        {
            var solid = track.Find(part)!.GameObject;
            Assert.True(solid.GetComponent<MeshFilter>()!.Mesh!.VertexCount > 0, part);
            var collider = solid.GetComponent<MeshCollider>()!;
            Assert.True(collider.HasMesh, part);
            Assert.Equal(0, solid.Layer);
            // Shifts the mask until the part's layer is the lowest bit. For layer 0 the shift is
            // zero, so bit 0 itself must be set.
            Assert.True(((VehicleController.GroundLayerMask >> solid.Layer) & 1) == 1, $"the vehicle's ground ray does not see the {part}");
            Assert.Equal(0f, collider.Material.Friction);
        }

        Assert.True(root.Transform.Find("Scenery")!.GameObject.GetComponentsInChildren<BoxCollider>().Length > 10);
        var triggers = root.Transform.Find("CameraTriggers")!.Children;
        Assert.NotEmpty(triggers);
        Assert.All(triggers, t =>
        {
            Assert.True(t.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
            var trigger = t.GameObject.GetComponent<SetCameraTrigger>()!;
            // A trigger has to do something: go back to the default view or name a camera. Resets
            // alone would satisfy this loop, hence the later check that at least one trigger names
            // a camera.
            Assert.True(trigger.ResetCamera || trigger.VirtualCamera is not null, t.Name);
        });
        Assert.Contains(triggers, t => t.GameObject.GetComponent<SetCameraTrigger>()!.VirtualCamera is not null);

        // The generated props stand solid beside the track.
        var props = root.Transform.Find("Props")!.GameObject.GetComponentsInChildren<VoxelProp>();
        Assert.True(props.Length >= 10);
        Assert.All(props, p => Assert.True(p.GetComponent<BoxCollider>()!.Size.X > 1f));
        Assert.NotNull(root.GetComponentInChildren<Light>());
        var target = root.GetComponentInChildren<RocketLauncherTarget>()!;
        Assert.True(target.Transform.Position.Y > info.MonsterStartPosition.Position.Y + 2f);

        // A regular level marks where an unsteered launch comes down, between the finish line and the
        // monster, with tall flags that a steered flight's low camera would look through: it goes with flying
        // control on, and it never touches the race.
        if (Levels.FindLevelByName(name) is not null)
        {
            // Fails on no marker as well as on two, and looks at inactive objects too, so a marker
            // that is switched off is still found. Boss levels skip this block.
            var marker = Assert.Single(root.GetComponentsInChildren<Halvrick.Vehicles.Flying.FlyingModeObjectDisabler>(includeInactive: true)).GameObject;
            Assert.Equal("LandingMarker", marker.Name);
            var z = marker.Transform.Position.Z;
            // Compared on world Z, so the monster must stand at least 15 further along Z than the
            // finish line. With the finish at 250 and the monster at 290, the marker may lie from
            // 255 to 280.
            Assert.InRange(z, root.Transform.Find("FinishLine")!.Position.Z + 5f, info.MonsterStartPosition.Position.Z - 10f);
            Assert.Empty(marker.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Contains(marker.GetComponent<SceneryBlocks>()!.Blocks, b => b.Size.Y >= 6f);
        }
    }

    private static AssetBundleCatalog Catalogue()
    {
        var settings = Content.Load<LevelsInstallerSettings>(LevelsInstallerSettings.ResourcePath)!;
        return AssetBundleCatalog.Load(Path.Combine(Content.ContentRoot, settings.BundleCatalogue));
    }

    /// <summary>
    /// Hands back the instance it was given, so that the registration fits into the initialiser of
    /// Content and is done before anything is loaded.
    /// </summary>
    private static Resources WithAttacks(Resources resources)
    {
        Halvrick.GameBootstrap.RegisterContent(resources);
        return resources;
    }
}
