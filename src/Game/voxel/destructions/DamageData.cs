using System.Numerics;

namespace Halvrick.Kestrun;

/// <summary>
/// The game's damage record: a sphere in world space and the cause that names it (a bomb's or an
/// attack's id, "Laser" for the death ray, "Dummy" when the vehicle's health destroys it, empty for the
/// vehicle's staged self-destruction). It travels with a cluster's damage event to its listeners.
/// </summary>
public readonly record struct DamageData(Vector3 WorldPoint, float Radius, string DamagerId) : VoxelEngine.IDamageData;
