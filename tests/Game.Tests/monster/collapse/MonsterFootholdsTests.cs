/*
 * Checks when MonsterFootholds lets a structure's anchor go: a part stays fixed while at least one
 * of its voxels lies on the monster's ground. Each test builds a TestStructure under a monster
 * object, initializes the footholds and lets the frames settle before it carves. After a carving
 * it runs the structure for a second, then compares the connection's IsFixed with StandsOnGround.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Support;
using Game.Tests.Voxel.Destructions;
using Halvrick.Monster;

namespace Game.Tests.Monster.Collapse;

public sealed class MonsterFootholdsTests : IDisposable
{
    private const float Frame = TestStructure.Frame;

    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The function picks the cells to carve away, and the last value says whether the leg is still
    /// an anchor afterwards. The second case spares only the cell at x = 0, z = 0 of the bottom
    /// layer, and that one voxel is enough.
    /// </summary>
    public static TheoryData<string, Func<int, int, int, bool>, bool> Carvings => new()
    {
        { "its whole layer on the ground", (_, y, _) => y == 0, false },
        { "all of that layer but one voxel", (x, y, z) => y == 0 && (x, z) != (0, 0), true },
        { "its layer above the ground", (_, y, _) => y == 1, true },
    };

    [Theory]
    [MemberData(nameof(Carvings))]
    public void A_leg_stays_an_anchor_while_a_voxel_of_it_lies_on_the_ground(string carved, Func<int, int, int, bool> cells, bool anchored)
    {
        // Three parts side by side on the monster's ground, the outer two its legs.
        var monster = new GameObject("Monster", world: _world);
        var s = new TestStructure(_world, "Parts", 3, parent: monster.Transform, origin: new Vector3(0f, 1f, 0f)).Chain().Anchor(0, 2);
        var footholds = new MonsterFootholds([s.Container], monster.Transform);
        footholds.Initialize();
        _world.FramesSettled(2, Frame);
        // The middle part passes too, although it is no anchor: standing depends on where its
        // voxels lie, not on IsFixed.
        Assert.All(s.Clusters, c => Assert.True(footholds.StandsOnGround(c), c.Name));

        s.Carve(0, cells);
        s.Run(1f);

        Assert.True(s.Container.Connections![0].IsFixed == anchored, carved);
        Assert.True(s.Container.Connections[2].IsFixed);

        Assert.Equal(anchored, footholds.StandsOnGround(s[0]));

        // The other leg holds the monster up either way.
        Assert.DoesNotContain(s.Clusters, c => c.IsCollapsed);

        footholds.Dispose();
        // A handler the footholds failed to take back on Dispose would raise this count above one.
        Assert.All(s.Clusters, c => Assert.Equal(1, c.Subscribers));
    }

    [Fact]
    public void A_monster_that_floats_and_tips_keeps_its_feet_and_still_loses_them_when_carved()
    {
        // The balloon: its root up in the air and leaning, the basket its only anchor, its corner away from the root's middle.
        var monster = new GameObject("Monster", world: _world);
        var s = new TestStructure(_world, "Parts", 2, parent: monster.Transform, origin: new Vector3(-5f, 1f, -5f)).Chain().Anchor(0);
        var footholds = new MonsterFootholds([s.Container], monster.Transform);
        footholds.Initialize();
        _world.FramesSettled(2, Frame);
        // The move comes after Initialize, so the ground has to travel and tilt with the monster;
        // against a fixed world height, a root lifted to 7 would lose its feet without any
        // carving.
        monster.Transform.Position = new Vector3(3f, 7f, -2f);
        monster.Transform.Rotation = Engine.Mathematics.MathX.Euler(14f, 30f, -12f);

        Assert.True(footholds.StandsOnGround(s[0]));
        s.Carve(0, (x, y, z) => y == 0 && (x, z) != (0, 0));
        s.Run(1f);
        Assert.True(s.Container.Connections![0].IsFixed, "a voxel of the basket's bottom is left");

        // Takes the one voxel the first carving spared, so the same basket goes from anchored to
        // loose.
        s.Carve(0, (_, y, _) => y == 0);
        s.Run(1f);
        Assert.False(footholds.StandsOnGround(s[0]));
        Assert.False(s.Container.Connections[0].IsFixed);
        footholds.Dispose();
    }
}
