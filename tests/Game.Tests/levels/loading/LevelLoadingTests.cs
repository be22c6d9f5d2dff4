/*
 * Loads levels through LevelsRig's level changer and checks what a load builds, what an unload or
 * a failed load leaves behind, and what outlives a level. Templates, monsters and remote values
 * are registered before the load, because the load consumes them. Complete drives a load to its
 * end and passes its exception on to the test. Handlers write to the rig's journal, which gives
 * the order of loading, unloading and disposal.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Levels.Loading;

public sealed class LevelLoadingTests
{
    [Fact]
    public void A_level_gets_a_container_of_its_own_that_goes_with_its_root_object_at_once()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1", "L2"));
        // Authored away from the origin, so the zero position asserted below proves that loading
        // moves the root.
        rig.Resources.Register("levels/L1", rig.LevelTemplate("L1", authoredAt: new Vector3(40f, -3f, 12f)));
        rig.Complete(() => rig.Changer.LoadLevel());
        var first = rig.Changer.CurrentLevel!;
        var firstContext = first.RootObject.GetComponent<GameObjectContext>()!;
        // Level, context and monster are held before the unload, since CurrentLevel is null
        // afterwards.
        var monster = first.Monster!.RootObject;

        Assert.Equal(Vector3.Zero, first.RootObject.Transform.Position);
        Assert.Same(first, firstContext.Resolve<LevelFacade>());
        Assert.Single(first.FlowManager.LevelComponents.OfType<ProbeHandler>());

        rig.Changer.UnloadCurrentLevel();

        // Gone before the next line runs, not at the end of the frame: handlers heard of it, the monster went with it.
        Assert.True(firstContext.IsDisposed);
        Assert.False(first.RootObject.IsAlive);
        Assert.False(monster.IsAlive);
        // The order matters: handlers hear of the unload while the level's container still exists,
        // and disposal comes after.
        Assert.Equal(["L1 loaded", "L1 unloaded", "L1 disposed"], rig.Journal);
        Assert.Null(rig.Changer.CurrentLevel);

        rig.Complete(() => rig.Changer.LoadLevel(rig.Levels[1], isBoss: false));
        var second = rig.Changer.CurrentLevel!;
        var secondContext = second.RootObject.GetComponent<GameObjectContext>()!;
        Assert.NotSame(firstContext.Scope, secondContext.Scope);
        Assert.Same(rig.Levels[1], secondContext.Resolve<LevelConfigProvider>());
        Assert.NotSame(first.MonsterLoader, secondContext.Resolve<MonsterLoader>());
    }

    [Fact]
    public void A_monster_that_fails_to_load_takes_its_level_down_with_it_and_reaches_the_caller()
    {
        // Capturing starts before the load so that the error it logs can be checked as well as the
        // exception.
        using var log = Log.Capture();
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        rig.Monsters.Add("monsters/l1", new CodeTemplate("broken", _ => throw new InvalidDataException("no parts")));

        // Accepts derived or wrapping exceptions, so the test holds whether or not the template's
        // InvalidDataException arrives wrapped.
        Assert.ThrowsAny<Exception>(() => rig.Complete(() => rig.Changer.LoadLevel()));

        // Nothing of the level is left standing, and the flow never told anyone it had loaded.
        Assert.Null(rig.Changer.CurrentLevel);
        // Searches the root objects of the world's scenes, because a null CurrentLevel alone would
        // not reveal an orphaned level or monster.
        Assert.DoesNotContain(rig.World.Scenes.Scenes.SelectMany(s => s.RootObjects), o => o.Name is "L1" or "broken");
        Assert.DoesNotContain("L1 loaded", rig.Journal);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Level \"L1\" could not be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_without_its_anchors_is_refused_by_name()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        // The template has its LevelInfo but neither anchor object, so the load gets as far as
        // looking for the anchors.
        rig.Resources.Register("levels/L1", new CodeTemplate("bare", root => root.AddComponent<LevelInfo>()));

        var failure = Assert.Throws<InvalidOperationException>(() => rig.Complete(() => rig.Changer.LoadLevel()));

        // Both missing anchors must appear in the one message, so the check may not stop at the
        // first.
        Assert.Contains("the track spline at \"Track\"", failure.Message, StringComparison.Ordinal);
        Assert.Contains("the monster start at \"MonsterStart\"", failure.Message, StringComparison.Ordinal);
        Assert.Null(rig.Changer.CurrentLevel);
    }

    [Fact]
    public void The_monster_binds_its_switched_on_parts_in_hierarchy_order_and_takes_the_remote_collapse_factor_once()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        // The factor halves the threshold: 80 * 0.5 = 40 for a bound part. Applying it twice would
        // give 20.
        rig.Remote[RemoteConfigKeys.DestructionConfig] = """{"CollapseThreshCoef": 0.5}""";
        rig.Monsters.Add("monsters/l1", FakeMonsterTemplates.Monster("m", 4, (i, part) =>
        {
            part.CollapsePercentsThresh = 80f;
            // Switches off the third part only, leaving a gap in the middle that the bound list
            // has to close without reordering.
            part.GameObject.SetActive(i != 2);
        }));

        rig.Complete(() => rig.Changer.LoadLevel());

        var monster = rig.Changer.CurrentLevel!.Monster!;
        Assert.Equal(["Part0", "Part1", "Part3"], monster.Parts.Select(p => p.GameObject.Name));
        Assert.All(monster.Parts, p => Assert.Equal(40f, p.CollapsePercentsThresh, 4));
        // The switched-off part is not bound, so the factor passes it by and it keeps 80.
        Assert.Equal(80f, monster.RootObject.Transform.Find("Part2")!.GameObject.GetComponent<VoxelEngine.DestructableVoxels>()!.CollapsePercentsThresh);
        Assert.Equal(Vector3.Zero, monster.Transform.LocalPosition);
    }

    [Fact]
    public void The_weapons_target_is_looked_up_until_the_level_has_one_and_then_kept()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        rig.Complete(() => rig.Changer.LoadLevel());
        var level = rig.Changer.CurrentLevel!;
        // This first lookup finds nothing, and that result must not be kept, or the target added
        // next would be missed.
        Assert.Null(level.WeaponsTarget);

        var target = new GameObject("Target", level.Info.MonsterStartPosition).AddComponent<RocketLauncherTarget>();
        Assert.Same(target, level.WeaponsTarget);
        var earlier = new GameObject("Another", level.RootObject.Transform);
        earlier.AddComponent<RocketLauncherTarget>();
        // Placed first among the root's children, so a lookup repeated from the root would meet
        // this one before the kept target.
        earlier.Transform.SetAsFirstSibling();
        Assert.Same(target, level.WeaponsTarget);
    }

    [Fact]
    public void A_vehicle_follows_the_track_of_whichever_level_is_loaded()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1", "L2"));
        // Created outside a level and before one is loaded, so the provider has to cope with
        // having no track and pick one up later.
        var provider = rig.Resolve<IInstantiator>().AddComponent<LevelSplineProvider>(new GameObject("vehicle"));
        Assert.Null(provider.Spline);

        rig.Complete(() => rig.Changer.LoadLevel());
        var first = provider.Spline;
        Assert.Same(rig.Changer.CurrentLevel!.Info.Spline, first);
        Assert.True(first!.Length > 99f);

        // The same provider has to switch to the new level's spline; one cached from the first
        // level would fail here.
        rig.Complete(() => rig.Changer.LoadLevel(rig.Levels[1], isBoss: false));
        Assert.NotSame(first, provider.Spline);
        Assert.Same(rig.Changer.CurrentLevel!.Info.Spline, provider.Spline);
    }
}
