/*
 * Drives MonsterHealth over voxel parts and checks its two figures: VoxelsCount, which takes in
 * armour too, and NormalizedHealth, which leaves out parts tagged to be ignored as long as other
 * parts have voxels. The tests add parts to a MonsterParts rig, initialize the health on the frame
 * scheduler of the rig's world and step that world until IsReady. Damage then comes from carving,
 * collapsing or marking parts, and the published values are compared with exact voxel sums.
 */
using Engine.Core;
using Engine.Tasks;
using Halvrick.Monster;
using VoxelEngine;

namespace Game.Tests.Monster.Health;

public sealed class MonsterHealthTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no parts or world carry over
    /// between them.
    /// </summary>
    private readonly MonsterParts _monster = new();

    public void Dispose() => _monster.Dispose();

    [Fact]
    public void Health_counts_the_health_parts_and_the_voxel_count_every_standing_part()
    {
        var head = _monster.Add("Head", 4);
        var armour = _monster.Add("Armour", 2, tag: MonsterHealth.IgnoreMonsterHealthTag);
        var body = _monster.Add("Body", 4);
        var health = Ready();

        Assert.Equal(1f, health.NormalizedHealth.Value);
        // A part of side n holds n * n * n voxels: 4 gives 64 and 2 gives 8. Health is measured
        // against the 128 of head and body, the voxel count against all 136.
        Assert.Equal(64 + 8 + 64, health.InitialVoxelsCount);
        Assert.Equal(136, health.VoxelsCount.Value);

        MonsterParts.Carve(armour, 3);
        Assert.Equal(133, health.VoxelsCount.Value);
        Assert.Equal(1f, health.NormalizedHealth.Value);

        MonsterParts.Carve(head, 16);
        Assert.Equal(117, health.VoxelsCount.Value);
        Assert.Equal(112f / 128f, health.NormalizedHealth.Value);

        // A part that falls with voxels left drops all of them from both counts at once.
        body.Collapse();
        // Losing the body's 64 leaves 117 - 64 = 53, which is 48 in the head and 5 in the armour;
        // health keeps the head's 48 of 128.
        Assert.Equal(53, health.VoxelsCount.Value);
        Assert.Equal(48f / 128f, health.NormalizedHealth.Value);
        Assert.Equal(136, health.InitialVoxelsCount);
    }

    [Fact]
    public void A_collapsed_part_is_not_heard_again_even_when_it_stands_up_again_and_equal_recounts_notify_nobody()
    {
        var head = _monster.Add("Head", 4);
        var body = _monster.Add("Body", 4);
        var health = Ready();
        var healthChanges = 0;
        var countChanges = 0;
        // Subscribed after the health is ready, so the first count is not tallied. The zeros below
        // also show that subscribing does not replay the current value.
        using var a = health.NormalizedHealth.Subscribe(_ => healthChanges++);
        using var b = health.VoxelsCount.Subscribe(_ => countChanges++);

        head.MarkDirty();
        head.MarkDirty();
        Assert.Equal((0, 0), (healthChanges, countChanges));

        body.Collapse();
        Assert.Equal((1, 1), (healthChanges, countChanges));
        body.Recover();
        Assert.True(_monster.StepUntil(() => !body.IsCollapsed));
        MonsterParts.Carve(head, 1);

        // The body stands again, yet the total is the head's 63 alone: recovery does not bring its
        // 64 voxels back into either figure.
        Assert.Equal(63, health.VoxelsCount.Value);
        Assert.Equal(63f / 128f, health.NormalizedHealth.Value);
    }

    [Fact]
    public void Health_is_ready_and_listening_before_a_loader_waiting_the_same_way_puts_back_the_saved_damage()
    {
        var head = _monster.Add("Head", 4);
        var tail = _monster.Add("Tail", 4);
        var health = new MonsterHealth(_monster.Parts, FrameScheduler.Of(_monster.World));
        // Stays null unless readiness is announced, so the comparison with 1 also proves that the
        // callback ran.
        float? healthAtReady = null;
        using var ready = health.IsReady.Subscribe(r => healthAtReady = health.NormalizedHealth.Value);
        // The health begins its wait before the loader task begins its own; that order is what
        // lets it count whole parts first and then hear the damage.
        health.Initialize();
        FrameScheduler.Of(_monster.World).Run(async () =>
        {
            var frames = FrameScheduler.Of(_monster.World);
            bool allReady;
            do
            {
                allReady = _monster.Parts.All(p => p.IsInitialized);
                // Awaited even when the check has just succeeded, so the damage lands a frame
                // after the parts were found ready.
                await frames.NextFrame();
            }
            while (!allReady);

            // A part stored as collapsed: hidden, marked, recounted.
            tail.GameObject.SetActive(false);
            tail.MarkCollapsed();
            tail.MarkDirty();
        }).Forget();

        Assert.True(_monster.StepUntil(() => tail.IsCollapsed));

        Assert.Equal(1f, healthAtReady);
        Assert.Equal(128, health.InitialVoxelsCount);
        Assert.Equal(64, health.VoxelsCount.Value);
        Assert.Equal(0.5f, health.NormalizedHealth.Value);
        Assert.True(head.IsInitialized);
    }

    [Fact]
    public void Damage_put_back_before_the_health_was_listening_is_in_its_first_count()
    {
        var head = _monster.Add("Head", 4);
        var tail = _monster.Add("Tail", 4);
        Assert.True(_monster.StepUntil(() => head.IsInitialized && tail.IsInitialized));
        tail.MarkCollapsed();
        tail.MarkDirty();

        var health = Ready();

        // The starting count is the parts' full size, not what stands now: 128 with the tail
        // already down, hence 64 / 128.
        Assert.Equal(128, health.InitialVoxelsCount);
        Assert.Equal(64, health.VoxelsCount.Value);
        Assert.Equal(0.5f, health.NormalizedHealth.Value);
    }

    [Fact]
    public void A_monster_without_health_voxels_follows_all_its_parts_and_one_without_voxels_has_no_health_never_NaN()
    {
        using var log = Log.Capture();
        var armour = _monster.Add("Armour", 2, tag: MonsterHealth.IgnoreMonsterHealthTag);
        var health = Ready();
        MonsterParts.Carve(armour, 2);

        // With no other part to measure, the ignored armour supplies the health: 8 voxels less 2
        // is 6 / 8.
        Assert.Equal(6f / 8f, health.NormalizedHealth.Value);
        Assert.True(log.Contains(LogLevel.Warning, "no voxels in its health parts"));

        using var empty = new MonsterParts();
        var hollow = VoxelScene(empty);
        // Eight empty cells would make a plain ratio 0 / 0, so the health must settle on 0
        // instead.
        var none = new MonsterHealth([hollow], FrameScheduler.Of(empty.World));
        none.Initialize();
        Assert.True(empty.StepUntil(() => none.IsReady.Value));
        Assert.Equal(0f, none.NormalizedHealth.Value);
        Assert.True(log.Contains(LogLevel.Warning, "no voxels at all"));
    }

    [Fact]
    public void A_part_that_never_counts_itself_is_left_out_after_the_wait_and_the_others_make_the_health()
    {
        using var log = Log.Capture();
        var head = _monster.Add("Head", 4);
        var stuck = _monster.Add("Stuck", 2);
        stuck.Enabled = false;
        var health = new MonsterHealth(_monster.Parts, FrameScheduler.Of(_monster.World));
        health.Initialize();

        // Sixty frames of 0.05 make 3 seconds, still inside the wait for the disabled part; the
        // longer steps below run it out.
        _monster.World.Frames(60, 0.05f);
        Assert.False(health.IsReady.Value);
        Assert.True(_monster.StepUntil(() => health.IsReady.Value, 0.1f));

        Assert.Equal(64, health.InitialVoxelsCount);
        Assert.True(log.Contains(LogLevel.Warning, "Stuck"));
        MonsterParts.Carve(head, 32);
        Assert.Equal(0.5f, health.NormalizedHealth.Value);
    }

    [Fact]
    public void After_dispose_the_health_hears_no_part()
    {
        var head = _monster.Add("Head", 4);
        var health = Ready();

        health.Dispose();
        MonsterParts.Carve(head, 10);

        // The head is down to 54 voxels, but both figures keep their values from before the
        // disposal.
        Assert.Equal(64, health.VoxelsCount.Value);
        Assert.Equal(1f, health.NormalizedHealth.Value);
    }

    private static DestructableVoxels VoxelScene(MonsterParts monster)
    {
        // Fully qualified because this method's own name hides the VoxelScene class here.
        var part = Game.Tests.Voxel.VoxelScene.Cluster(monster.World, 2, new int[8], percents: 100f, name: "Hollow");
        monster.Parts.Add(part);
        return part;
    }

    /// <summary>
    /// Call it after adding the parts. A health that does not become ready fails the test here,
    /// before any figure is compared.
    /// </summary>
    private MonsterHealth Ready()
    {
        var health = new MonsterHealth(_monster.Parts, FrameScheduler.Of(_monster.World));
        health.Initialize();
        Assert.True(_monster.StepUntil(() => health.IsReady.Value));
        return health;
    }
}
