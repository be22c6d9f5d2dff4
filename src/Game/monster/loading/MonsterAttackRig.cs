/*
 * Turns the fighting entries of a monster's record into objects and components under the
 * template's root. Add runs once the part clusters exist: it sets up the animator, then the attack
 * origins, then the clap limbs through AddLimb, and last hands the same arguments to
 * MonsterTurretRig. Record positions are in grid cells and become root-space units as (cell -
 * centre) * voxelSize. An origin or limb entry that cannot be used is logged and skipped, so the
 * rest of the monster is still built.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;
using Halvrick.Vehicles.TestTrack;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Halvrick.Monster;

/// <summary>
/// What a monster fights with, added to its template from its record: the animator with its wind-ups,
/// the attack origins, each held by the part it stands on, and the clap limbs with their strikers.
/// </summary>
public static class MonsterAttackRig
{
    /// <summary>How far, in world units, an origin or a limb looks for the part that holds it.</summary>
    public const float HoldRadius = 1.2f;

    /// <summary>
    /// One material serves the bones and strikers of all limbs, since their colour is built into
    /// the meshes.
    /// </summary>
    private static readonly Material LimbMaterial = new(Shader.Lit, "Clap limbs");

    /// <summary>
    /// The keys of clusters are matched against the part names in the record, and centre is in
    /// cells, not world units. Parts must already stand in their final place, because an origin's
    /// offset from its part is fixed here.
    /// </summary>
    public static void Add(GameObject root, MonsterAssetRecord record, IReadOnlyDictionary<string, DestructableVoxels> clusters, Vector3 centre, float voxelSize)
    {
        if (record.Animator is { } controller)
        {
            root.AddComponent<Animator>().Controller = controller;
            root.AddComponent<MonsterAnimationController>();
        }

        foreach (var origin in record.AttackOrigins ?? [])
        {
            // The length pattern also rejects a null entry or null position, and a null part name
            // is looked up as "" because a dictionary throws on a null key.
            if (origin?.Position is not { Length: 3 } at || !clusters.TryGetValue(origin.Part ?? "", out var part))
            {
                Log.Warning($"An attack origin of the monster \"{record.Name}\" names no part of it or has no position; it is left out.");
                continue;
            }

            // Under its part, so a part knocked off carries the origin away and its hold lets go.
            var go = new GameObject($"Origin {origin.Kind}", part.Transform, root.World) { Layer = LevelLayers.Monster };
            // Set in world space because the parent is the part, not the root. With voxelSize 0.25
            // and centre (8, 0, 6), cell (10, 4, 6) lies at (0.5, 1, 0) from the root.
            go.Transform.Position = root.Transform.TransformPoint((Grid(at) - centre) * voxelSize);
            go.AddComponent<VoxelsJoint>().FixationRadius = HoldRadius;
            go.AddComponent<AttackOrigin>().AttackType = origin.Kind;
        }

        if (record.ClapArms is { Count: > 0 })
        {
            root.AddComponent<MonsterClapLimbs>();
        }

        foreach (var arm in record.ClapArms ?? [])
        {
            if (arm?.Pivot is not { Length: 3 } pivot || !clusters.ContainsKey(arm.Part ?? ""))
            {
                Log.Warning($"A clap limb of the monster \"{record.Name}\" names no part of it or has no pivot; it is left out.");
                continue;
            }

            // The limb hangs from the root, so its shoulder is passed as a root-local offset; only
            // its joint ties it to a part.
            AddLimb(root, arm, (Grid(pivot) - centre) * voxelSize, voxelSize);
        }

        MonsterTurretRig.Add(root, record, clusters, centre, voxelSize);
    }

    /// <summary>
    /// Callers check for exactly three numbers first.
    /// </summary>
    private static Vector3 Grid(float[] v) => new(v[0], v[1], v[2]);

    private static void AddLimb(GameObject root, MonsterClapArmRecord arm, Vector3 shoulder, float voxelSize)
    {
        var world = root.World;
        var pivot = new GameObject(arm.Name, root.Transform, world);
        pivot.Transform.LocalPosition = shoulder;

        // The limb goes with the arm it grows from.
        var hold = pivot.AddComponent<VoxelsJoint>();
        hold.FixationRadius = HoldRadius;
        hold.DisableOnFixationBreak = true;

        var reach = arm.Reach * voxelSize;
        // A given size is in cells and gets scaled; the fallback cube is 3 world units a side.
        var size = arm.StrikerSize is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) * voxelSize : new Vector3(3f);
        var color = ColorF.TryParseHex(arm.Color, out var parsed) ? parsed : new ColorF(0.5f, 0.5f, 0.5f);
        var shade = new Color32((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255));
        var bone = new GameObject("Bone", pivot.Transform, world);
        // Half way up, so a box centred here spans pivot to striker: reach 8 at voxelSize 0.25
        // puts the bone at 1 and the striker at 2.
        bone.Transform.LocalPosition = new Vector3(0f, reach * 0.5f, 0f);
        bone.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(new Vector3(size.X * 0.45f, reach, size.Z * 0.45f), shade, "Limb");
        bone.AddComponent<MeshRenderer>().SharedMaterial = LimbMaterial;

        var striker = new GameObject("Striker", pivot.Transform, world) { Layer = LevelLayers.Scenery };
        striker.Transform.LocalPosition = new Vector3(0f, reach, 0f);
        striker.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(size, shade, "Striker");
        striker.AddComponent<MeshRenderer>().SharedMaterial = LimbMaterial;
        striker.AddComponent<Rigidbody>().IsKinematic = true;
        var box = striker.AddComponent<BoxCollider>();
        box.Size = size;
        striker.AddComponent<BaseMonsterAttack>().HitDamage = new DamageData(arm.HitDamage);
        var hit = striker.AddComponent<VoxelStriker>();
        hit.Mask = MonsterAttackTemplates.VehicleMask;
        hit.DamageRadius = 1.5f;
        hit.StrikerCollider = box;
    }
}
