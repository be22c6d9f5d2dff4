namespace Halvrick.Vehicles;

/// <summary>One hit, in health units. Not the voxel damage record: this one never touches voxels.</summary>
public readonly record struct DamageData(float HitDamage);
