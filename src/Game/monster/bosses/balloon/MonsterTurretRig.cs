using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvrick.Vehicles.TestTrack;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Halvrick.Monster;

/// <summary>
/// Puts a monster's turrets on its mounts: a gun that turns (its solid voxel head, or a housing and barrel
/// of plain boxes when it has none) with a laser sight from its muzzle and the seeker that aims it, held by
/// the mount part it stands on. A gun faces the monster's
/// front (−z) at rest, which is its own forward, so the seeker's look rotation points the barrel.
/// </summary>
public static class MonsterTurretRig
{
    public const float HoldRadius = 1.2f;

    private static readonly Material GunMaterial = new(Shader.Lit, "Turret guns");

    public static readonly ColorF SightColor = new(1f, 0.12f, 0.1f, 0.9f);

    public static void Add(GameObject root, MonsterAssetRecord record, IReadOnlyDictionary<string, DestructableVoxels> clusters, Vector3 centre, float voxelSize)
    {
        foreach (var turret in record.Turrets ?? [])
        {
            if (turret?.Pivot is not { Length: 3 } at || !clusters.ContainsKey(turret.Part ?? ""))
            {
                Log.Warning($"A turret of the monster \"{record.Name}\" names no part of it or has no pivot; it is left out.");
                continue;
            }

            var gun = clusters.GetValueOrDefault(turret.GunPart ?? "");
            if (!string.IsNullOrEmpty(turret.GunPart) && gun is null)
            {
                Log.Warning($"The turret {turret.Name} of the monster \"{record.Name}\" names the gun part {turret.GunPart}, which it does not have; it gets a plain gun.");
            }

            AddTurret(root, turret, (new Vector3(at[0], at[1], at[2]) - centre) * voxelSize, voxelSize, gun);
        }
    }

    private static void AddTurret(GameObject root, MonsterTurretRecord turret, Vector3 pivotPosition, float voxelSize, DestructableVoxels? gunPart)
    {
        var world = root.World;
        var pivot = new GameObject(string.IsNullOrEmpty(turret.Name) ? "Turret" : turret.Name, root.Transform, world);
        pivot.Transform.LocalPosition = pivotPosition;
        pivot.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);

        var hold = pivot.AddComponent<VoxelsJoint>();
        hold.FixationRadius = HoldRadius;
        hold.DisableOnFixationBreak = true;

        var color = ColorF.TryParseHex(turret.Color, out var parsed) ? parsed : new ColorF(0.3f, 0.33f, 0.37f);
        var shade = new Color32((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255));
        var housing = (turret.HousingSize is { Length: 3 } h ? new Vector3(h[0], h[1], h[2]) : new Vector3(6f, 5f, 7f)) * voxelSize;
        var barrel = MathF.Max(turret.BarrelLength, 1f) * voxelSize;
        var bore = housing.Y * 0.3f;

        var muzzleZ = (housing.Z * 0.5f) + barrel;
        if (gunPart is not null)
        {
            // The solid gun head turns on a rest frame that puts it back where it was drawn, as the dozer's
            // pivots hold their parts: at rest it keeps its drawn place, which its contacts are tested by.
            var rest = new GameObject(pivot.Name + DozerRig.RestSuffix, pivot.Transform, world);
            rest.Transform.LocalRotation = Quaternion.Inverse(pivot.Transform.LocalRotation);
            rest.Transform.LocalPosition = Vector3.Transform(-pivotPosition, rest.Transform.LocalRotation);
            gunPart.Transform.SetParent(rest.Transform, worldPositionStays: false);
        }
        else
        {
            var body = new GameObject("Housing", pivot.Transform, world);
            body.Transform.LocalPosition = new Vector3(0f, housing.Y * 0.5f, 0f);
            body.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(housing, shade, "Turret housing");
            body.AddComponent<MeshRenderer>().SharedMaterial = GunMaterial;

            var gun = new GameObject("Barrel", pivot.Transform, world);
            gun.Transform.LocalPosition = new Vector3(0f, housing.Y * 0.55f, muzzleZ - (barrel * 0.5f));
            gun.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(new Vector3(bore, bore, barrel), new Color32(40, 42, 46), "Turret barrel");
            gun.AddComponent<MeshRenderer>().SharedMaterial = GunMaterial;
        }

        var sightObject = new GameObject("LaserSight", pivot.Transform, world);
        sightObject.Transform.LocalPosition = new Vector3(0f, housing.Y * 0.55f, muzzleZ);
        var sight = sightObject.AddComponent<LineRenderer>();
        sight.UseWorldSpace = false;
        sight.StartWidth = 0.14f;
        sight.EndWidth = 0.08f;
        sight.StartColor = SightColor;
        sight.EndColor = SightColor with { A = 0.6f };
        sight.SharedMaterial = new Material(Shader.Unlit, "Laser sight") { Color = SightColor };
        sight.SetLine(Vector3.Zero, new Vector3(0f, 0f, MathF.Max(turret.SightLength, 1f)));

        pivot.AddComponent<TurretSeeker>().LaserSight = sight;
    }
}
