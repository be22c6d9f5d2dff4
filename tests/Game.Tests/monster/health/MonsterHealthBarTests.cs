/*
 * Checks where the monster's health bar stands and what it displays, with monsters loaded through
 * the level changer. Levels and monsters are registered on the rig first, since LoadLevel builds
 * from them, and the bar is then resolved from the monster's own GameObjectContext. One test
 * compares its anchor with the monster start and the parts' heights; the other removes voxels and
 * reads the scales of its two images.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Splines;
using Game.Tests.Levels;
using Halvrick.Core.Levels;
using Halvrick.Monster;

namespace Game.Tests.Monster.Health;

public sealed class MonsterHealthBarTests
{
    /// <summary>
    /// The anchor height is the highest part's, but at least 0: parts at 5 and 12 give 12, while
    /// parts at -3 and -8 would give -3 and are held at 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 12f, 12f)]
    [InlineData(-3f, -8f, 0f)]
    public void The_bar_stands_under_the_monster_start_above_the_highest_part_never_below_the_ground(float firstY, float secondY, float anchorY)
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        rig.Resources.Register("levels/L1", OffCentreLevel(rig));
        // The second part also sits 4 units to the side, which must not pull the bar away from the
        // start's x.
        rig.Monsters.Add("monsters/l1", FakeMonsterTemplates.Monster("m", 2, (i, part) =>
            part.Transform.LocalPosition = new Vector3(i * 4f, i == 0 ? firstY : secondY, 0f)));

        rig.Complete(() => rig.Changer.LoadLevel());
        var level = rig.Changer.CurrentLevel!;
        var monster = level.Monster!;
        var bar = monster.RootObject.GetComponent<GameObjectContext>()!.Resolve<MonsterHealthBar>();

        var start = level.Info.MonsterStartPosition!;
        // Makes sure the start really is off the middle; at x = 0 the checks below could not tell
        // the two apart.
        Assert.Equal(7f, start.Position.X);
        Assert.Same(start, bar.Transform.Parent);
        Assert.Equal(new Vector3(start.Position.X, anchorY, start.Position.Z), bar.AnchorPoint);
        Assert.Equal(bar.AnchorPoint + bar.Offset, bar.Transform.Position);
        Assert.Equal(Quaternion.Identity, bar.Transform.Rotation);

        rig.Changer.UnloadCurrentLevel();
        // The bar hangs under the level's monster start, so it must go when the level does.
        Assert.False(bar.GameObject.IsAlive);
    }

    [Fact]
    public void The_bar_shows_what_is_left_of_the_level_s_goal_full_at_load_and_empty_once_the_goal_is_reached()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        rig.Levels.LevelConfigs[0].GoalHealthRemovedPercent = 50f;
        // A threshold of 100 percent lets a part lose a quarter of its voxels and still stand.
        rig.Monsters.Add("monsters/l1", FakeMonsterTemplates.Monster("m", 2, (_, part) => part.CollapsePercentsThresh = 100f));
        rig.Complete(() => rig.Changer.LoadLevel());
        var monster = rig.Changer.CurrentLevel!.Monster!;
        var bar = monster.RootObject.GetComponent<GameObjectContext>()!.Resolve<MonsterHealthBar>().ProgressBar!;
        float Front() => bar.ProgressImage!.Transform.LocalScale.X;
        float Back() => bar.ProgressBurnImage!.Transform.LocalScale.X;
        Assert.Equal((1f, 1f), (Front(), Back()));

        // Two equal parts and a goal of 50 percent make one part's voxels the whole bar, so losing
        // a quarter of a part leaves 0.75.
        MonsterParts.Carve(monster.Parts[0], FakeMonsterTemplates.PartVoxels / 4);
        Assert.Equal(0.75f, Front(), 3);
        // The front image drops at once while the burn image is still full; it catches up over the
        // following steps.
        Assert.Equal(1f, Back());
        Assert.True(rig.StepUntil(() => Math.Abs(Back() - 0.75f) < 1e-3f, 300));

        // Half the monster is the goal: the bar is empty with the other half still standing.
        monster.Parts[0].Collapse();
        Assert.Equal(0f, Front(), 3);
        Assert.Equal(FakeMonsterTemplates.PartVoxels, monster.MonsterHealth.VoxelsCount.Value);
    }

    /// <summary>The rig's level with its monster start off the level's middle, as on a curving track.</summary>
    private static CodeTemplate OffCentreLevel(LevelsRig rig) => new("L1", root =>
    {
        root.AddComponent<GameObjectContext>().AddInstaller(new ProbeLevelInstaller(rig.Journal));
        root.AddComponent<LevelInfo>();
        var track = new GameObject("Track", root.Transform, root.World).AddComponent<SplineContainer>();
        // The track ends at x = 7 and the monster start below takes the same x, which gives the
        // position test its sideways offset.
        track.Spline = new TrackSpline([new SplineControlPoint(Vector3.Zero), new SplineControlPoint(new Vector3(7f, 0f, 100f))]);
        new GameObject("CarStart", root.Transform, root.World).Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);
        new GameObject("MonsterStart", root.Transform, root.World).Transform.LocalPosition = new Vector3(7f, 0f, 90f);
    });
}
