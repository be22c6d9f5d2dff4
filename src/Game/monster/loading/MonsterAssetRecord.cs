namespace Halvrick.Monster;

/// <summary>
/// A monster as its downloadable content describes it: its parts, where each sits in the monster's grid,
/// the address of each part's voxel record and which parts touch and which stand on the ground. The
/// monster faces −z, towards the vehicle coming up the track.
/// </summary>
public sealed class MonsterAssetRecord
{
    public string Name { get; set; } = "";

    public string DisplayName { get; set; } = "";

    /// <summary>World size of one voxel.</summary>
    public double VoxelSize { get; set; } = 0.25;

    /// <summary>The grid the parts were drawn in, x, y, z; y = 0 is the ground.</summary>
    public int[] Size { get; set; } = [];

    public List<MonsterPartRecord> Parts { get; set; } = [];

    /// <summary>Where the monster's attacks start; a monster without any never attacks.</summary>
    public List<MonsterAttackOriginRecord> AttackOrigins { get; set; } = [];

    /// <summary>The limbs its claps swing.</summary>
    public List<MonsterClapArmRecord> ClapArms { get; set; } = [];

    /// <summary>Its turning guns with their laser sights; none for a monster without.</summary>
    [Newtonsoft.Json.JsonProperty(NullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore)]
    public List<MonsterTurretRecord>? Turrets { get; set; }

    /// <summary>The wind-ups of its attacks and its claps; none leaves the monster standing still.</summary>
    public Engine.Animation.AnimatorController? Animator { get; set; }

    /// <summary>The dozer boss's rig; none for every other monster, whose records then do not name it at all.</summary>
    [Newtonsoft.Json.JsonProperty(NullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore)]
    public DozerRigRecord? Dozer { get; set; }
}
