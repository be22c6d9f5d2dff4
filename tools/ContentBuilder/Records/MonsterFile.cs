namespace Halvrick.ContentBuilder.Records;

/// <summary>
/// A monster as shipped: its parts, where each sits in the monster's grid and which parts touch and
/// which stand on the ground. The monster faces −z, towards the vehicle coming up the track.
/// </summary>
public sealed class MonsterFile
{
    public string Name { get; set; } = "";

    public string DisplayName { get; set; } = "";

    public int Seed { get; set; }

    /// <summary>World size of one voxel the monster is drawn for.</summary>
    public double VoxelSize { get; set; }

    /// <summary>The grid the parts were drawn in, x, y, z; y = 0 is the ground.</summary>
    public int[] Size { get; set; } = [];

    public List<MonsterPartEntry> Parts { get; set; } = [];

    public List<Halvrick.Monster.MonsterAttackOriginRecord> AttackOrigins { get; set; } = [];

    public List<Halvrick.Monster.MonsterClapArmRecord> ClapArms { get; set; } = [];

    public List<Halvrick.Monster.MonsterTurretRecord>? Turrets { get; set; }

    public Engine.Animation.AnimatorController? Animator { get; set; }

    public Halvrick.Monster.DozerRigRecord? Dozer { get; set; }
}
