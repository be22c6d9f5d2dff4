/*
 * Loads a monster with saved damage and checks the order of events: its health is ready and counts
 * all voxels when the loader announces it, and the saved losses arrive afterwards. A probe on one
 * part records the health at the moment of the announcement, and the test then steps the rig until
 * the losses show.
 */
using Engine.Core;
using Engine.Di;
using Game.Tests.Levels;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Monster.Health;

public sealed class MonsterHealthInLevelTests
{
    [Fact]
    public void A_monster_with_saved_damage_is_announced_with_its_health_ready_over_its_whole_voxel_count_and_the_restored_losses_reach_it()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        var announced = new List<(bool Ready, int Initial)>();
        rig.Monsters.Add("monsters/l1", FakeMonsterTemplates.Monster("m", 3, (i, part) =>
        {
            if (i == 2)
            {
                part.GameObject.Tag = MonsterHealth.IgnoreMonsterHealthTag;
            }
            else if (i == 0)
            {
                part.GameObject.AddComponent<AnnouncementProbe>().Heard = announced;
            }
        }));
        // The saved parts match the monster's parts by position, so the middle one comes back
        // collapsed; it is neither the tagged part nor the one with the probe.
        rig.Progress.SaveDestructableVoxels([new SavedPart(false), new SavedPart(true), new SavedPart(false)], "L1");

        rig.Complete(() => rig.Changer.LoadLevel());
        var health = rig.Changer.CurrentLevel!.Monster!.MonsterHealth;

        var parts = FakeMonsterTemplates.PartVoxels;
        Assert.Equal([(true, 3 * parts)], announced);
        Assert.True(rig.StepUntil(() => health.VoxelsCount.Value == 2 * parts, 10));
        // Two of three parts are left, yet the health is 0.5 and not 0.67: without the tagged
        // part, one of the two that matter is gone.
        Assert.Equal(0.5f, health.NormalizedHealth.Value);
        Assert.Same(health, rig.Changer.CurrentLevel.Monster.RootObject.GetComponent<GameObjectContext>()!.Resolve<MonsterHealth>());
    }

    /// <summary>Notes the monster's health as the loader announces the monster.</summary>
    private sealed class AnnouncementProbe : Behaviour
    {
        [Inject]
        private MonsterLoader _loader = null!;

        [Inject]
        private MonsterHealth _health = null!;

        public List<(bool Ready, int Initial)> Heard { get; set; } = [];

        /// <summary>
        /// Subscribes in Awake to be in time for the announcement, and reads the health inside the
        /// handler so that later changes cannot alter what was noted.
        /// </summary>
        protected override void Awake() => _loader.OnMonsterLoadedEvent += _ => Heard.Add((_health.IsReady.Value, _health.InitialVoxelsCount));
    }

    private sealed class SavedPart(bool collapsed) : ISavableCluster
    {
        public bool IsCollapsed => collapsed;

        /// <summary>
        /// Stays at the full count even for the collapsed part, so IsCollapsed alone tells the
        /// saved parts apart.
        /// </summary>
        public int VoxelsCount => FakeMonsterTemplates.PartVoxels;

        public int InitialVoxelsCount => FakeMonsterTemplates.PartVoxels;

        public byte[] SerializeVoxels() => [];
    }
}
