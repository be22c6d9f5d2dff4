/*
 * Turns a monster that already has its voxel clusters into the dozer boss. Add works in one pass:
 * it makes a body under the root, hangs pairs of hinge and rest frame on it, moves the clusters
 * under those frames or the body, then adds legs, emitters and pose anchors and hands the last two
 * to DozerBehaviour. PathOf and LegPath spell out the same hierarchy for the animator, so a change
 * to the nesting in Add has to be made in them too. The materials are the only state kept between
 * calls.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tween;
using Halvrick.Vehicles.TestTrack;
using VoxelEngine;

namespace Halvrick.Monster;

/// <summary>
/// Builds the dozer boss around its parts from its rig record: the body its moves carry, the pivots its
/// animator lifts and turns (with the parts they hold), the legs of its walking form, the exhaust smoke and
/// the jets' fire, the three pose anchors beside it, and its two scripts.
/// </summary>
public static class DozerRig
{
    /// <summary>Where the pose anchors stand: beside the body, on the monster's root, so they stay put while the body moves.</summary>
    public const string PosesName = "Poses";
    public const string DozerPoseName = "DozerPose";
    public const string MechPoseName = "MechPose";
    public const string UpPoseName = "UpPose";
    public const string LegsName = "Legs";
    /// <summary>
    /// Add names the rest frames with this suffix and PathOf repeats it, which keeps the paths in
    /// step with the objects.
    /// </summary>
    public const string RestSuffix = "_Rest";

    /// <summary>
    /// These materials are shared by the renderers of every rig built, so changing one at run time
    /// changes all the bosses that use it.
    /// </summary>
    private static readonly Material RigMaterial = new(Shader.Lit, "Dozer rig");
    private static readonly Material SmokeMaterial = new(Shader.Lit, "Dozer smoke");
    private static readonly Material FireMaterial = new(Shader.Lit, "Dozer fire");

    /// <summary>The animator's path to a pivot: its chain of parents from the body down.</summary>
    public static string PathOf(DozerRigRecord rig, string pivot)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var chain = new List<string>();
        var name = pivot;
        // Climbs from the pivot to the body, then reverses. A pivot Blade on Arm gathers Blade,
        // Arm_Rest, Arm and the body, giving "Dozer/Arm/Arm_Rest/Blade" for a body named Dozer.
        // The guard ends the climb after one step more than there are pivots, so parents that form
        // a loop cannot hang it.
        for (var guard = 0; guard <= rig.Pivots.Count && !string.IsNullOrEmpty(name); guard++)
        {
            chain.Add(name);
            var record = rig.Pivots.FirstOrDefault(p => p.Name == name);
            // A name the record does not list has no parent, so the climb stops there and the path
            // puts it straight under the body.
            name = record?.Parent ?? "";
            if (!string.IsNullOrEmpty(name))
            {
                chain.Add(name + RestSuffix);
            }
        }

        chain.Add(rig.Body);
        chain.Reverse();
        return string.Join('/', chain);
    }

    /// <summary>The animator's path to a leg.</summary>
    public static string LegPath(DozerRigRecord rig, string leg) => $"{rig.Body}/{LegsName}/{leg}";

    /// <summary>
    /// Expects the clusters, keyed by part name, to be children of the root already, placed with
    /// the same centre and voxelSize; otherwise hinges land away from their parts. Call it once for
    /// a root, as each call builds a new body and adds both scripts again.
    /// </summary>
    public static void Add(GameObject root, MonsterAssetRecord record, IReadOnlyDictionary<string, DestructableVoxels> clusters, Vector3 centre, float voxelSize)
    {
        if (record.Dozer is not { } rig)
        {
            return;
        }

        var world = root.World;
        var body = new GameObject(string.IsNullOrEmpty(rig.Body) ? "Dozer" : rig.Body, root.Transform, world);
        // Turns a grid point into a place local to the body: with centre (10, 0, 10) and voxelSize
        // 0.5, grid (14, 6, 10) becomes (2, 3, 0). An array that is null or not three long gives
        // the body's origin.
        Vector3 Local(float[]? grid) => grid is { Length: 3 } g ? (new Vector3(g[0], g[1], g[2]) - centre) * voxelSize : Vector3.Zero;

        // Each pivot at its hinge and, under it, a rest frame back at the body's origin: at rest every part
        // keeps the local place it was drawn at, which is what the parts' contact tests compare.
        var rests = new Dictionary<string, Transform>(StringComparer.Ordinal) { [""] = body.Transform };
        var hinges = new List<Transform>();
        foreach (var pivot in rig.Pivots)
        {
            // The empty name leads to the body. Others are found only if their pivot came earlier
            // in the list, because a rest frame is registered at the end of its own turn.
            if (!rests.TryGetValue(pivot.Parent ?? "", out var parent))
            {
                Log.Warning($"The pivot {pivot.Name} of the monster \"{record.Name}\" hangs on {pivot.Parent}, which comes later or not at all; it hangs on the body.");
                parent = body.Transform;
            }

            var hinge = new GameObject(pivot.Name, parent, world);
            // The parent is a rest frame lying at the body's origin, so a nested hinge needs no
            // offset for its parent's hinge.
            hinge.Transform.LocalPosition = Local(pivot.Hinge);
            hinges.Add(hinge.Transform);
            var rest = new GameObject(pivot.Name + RestSuffix, hinge.Transform, world);
            // Takes the hinge's offset back off: a hinge at (2, 3, 0) gets a rest frame at (-2,
            // -3, 0), which adds up to the body's origin until the hinge turns or moves.
            rest.Transform.LocalPosition = -hinge.Transform.LocalPosition;
            rest.AddComponent<MonsterGroundFrame>();
            rests[pivot.Name] = rest.Transform;
            foreach (var part in pivot.Parts)
            {
                if (clusters.TryGetValue(part, out var cluster))
                {
                    // Keeping the local place instead of the world one is right here, since the
                    // rest frame stands in for the root the cluster was placed under. A part
                    // listed by two pivots ends up under the later one.
                    cluster.Transform.SetParent(rest.Transform, worldPositionStays: false);
                }
                else
                {
                    Log.Warning($"The pivot {pivot.Name} of the monster \"{record.Name}\" holds the part {part}, which it does not have.");
                }
            }
        }

        // Each pivot after the parts beside it, so the hierarchy lists the parts in the record's order,
        // the order their saved damage is kept in.
        foreach (var hinge in hinges)
        {
            hinge.SetAsLastSibling();
        }

        // What no pivot holds rides on the body itself.
        foreach (var cluster in clusters.Values)
        {
            // Clusters taken by a pivot no longer have the root as parent, so this check leaves
            // them where they are.
            if (cluster.Transform.Parent == root.Transform)
            {
                cluster.Transform.SetParent(body.Transform, worldPositionStays: false);
            }
        }

        var legs = new GameObject(LegsName, body.Transform, world);
        foreach (var leg in rig.Legs)
        {
            AddLeg(legs, leg, Local(leg.Position), voxelSize);
        }

        var behaviour = root.AddComponent<DozerBehaviour>();
        behaviour.RootTransform = body.Transform;
        // The animator is looked up, not created, so it has to be on the root before this call.
        behaviour.DozerAnimator = root.GetComponent<Animator>();
        behaviour.TransformStateDuration = rig.TransformDuration;
        // The name must match the enum's spelling and case; otherwise the default easing is used
        // without a warning.
        behaviour.TransformEasing = Enum.TryParse<Ease>(rig.TransformEase, out var transformEase) ? transformEase : Ease.InOutQuad;
        behaviour.UpDownDuration = rig.UpDownDuration;
        behaviour.UpDownEasing = Enum.TryParse<Ease>(rig.UpDownEase, out var upDownEase) ? upDownEase : Ease.InOutSine;
        // Smoke and jets ride on the rest frame of the first pivot listed, or on the body when
        // there are none, so reordering the pivots can move them to another part.
        var chassis = rests.GetValueOrDefault(rig.Pivots.FirstOrDefault()?.Name ?? "", body.Transform);
        foreach (var at in rig.Smoke)
        {
            behaviour.SmokeParticleVfx.Add(Smoke(chassis, Local(at)));
        }

        foreach (var at in rig.Fire)
        {
            var fire = Fire(chassis, Local(at));
            // Unlike the smoke, the jets start switched off.
            fire.SetActive(false);
            behaviour.FireParticleVfx.Add(fire);
        }

        var poses = new GameObject(PosesName, root.Transform, world);
        // The anchors share the root as parent space with the body, so their local positions
        // compare directly with the body's.
        behaviour.DozerStateTransform = Pose(poses, DozerPoseName, rig.DozerPose);
        behaviour.MechStateTransform = Pose(poses, MechPoseName, rig.MechPose);
        behaviour.UpFlyStateTransform = Pose(poses, UpPoseName, rig.UpPose);
        // Added last because its OnEnable fetches DozerBehaviour from the same object, which must
        // exist by then.
        root.AddComponent<DozerLevelEvents>();
    }

    /// <summary>
    /// Values are metres and degrees, so they skip the grid conversion. An array that is missing or
    /// not three long leaves that part of the pose at its default.
    /// </summary>
    private static Transform Pose(GameObject poses, string name, DozerPoseRecord? pose)
    {
        var go = new GameObject(name, poses.Transform, poses.World);
        if (pose?.Position is { Length: 3 } p)
        {
            go.Transform.LocalPosition = new Vector3(p[0], p[1], p[2]);
        }

        if (pose?.Rotation is { Length: 3 } r)
        {
            go.Transform.LocalRotation = MathX.Euler(new Vector3(r[0], r[1], r[2]));
        }

        return go.Transform;
    }

    /// <summary>A hydraulic column with a foot, drawn from the ground up; folded flat while it drives on its tracks.</summary>
    private static void AddLeg(GameObject legs, DozerLegRecord leg, Vector3 foot, float voxelSize)
    {
        var pivot = new GameObject(string.IsNullOrEmpty(leg.Name) ? "Leg" : leg.Name, legs.Transform, legs.World);
        pivot.Transform.LocalPosition = foot;
        // The pivot stands at the foot and only Y is scaled, so the leg grows upward from its foot
        // when this scale is raised.
        pivot.Transform.LocalScale = new Vector3(1f, DozerAnimatorContent.FoldedLeg, 1f);
        // A size from the record is in cells and is scaled by voxelSize; the fallback is already
        // in metres.
        var size = leg.Size is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) * voxelSize : new Vector3(1.5f, 3f, 1.5f);
        var color = ColorF.TryParseHex(leg.Color, out var parsed) ? parsed : new ColorF(0.4f, 0.4f, 0.4f);
        var shade = new Color32((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255));
        var column = new GameObject("Column", pivot.Transform, legs.World);
        // Raising a centred box by half its height puts its bottom at the foot. At the fallback
        // height of 3 the column spans 0 to 3, the piston 0 to 1.5 and the pad 0 to 0.24.
        column.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        column.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(new Vector3(size.X * 0.6f, size.Y, size.Z * 0.6f), new Color32(205, 205, 215), "Leg");
        column.AddComponent<MeshRenderer>().SharedMaterial = RigMaterial;
        var piston = new GameObject("Piston", pivot.Transform, legs.World);
        piston.Transform.LocalPosition = new Vector3(0f, size.Y * 0.25f, 0f);
        piston.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(new Vector3(size.X * 1.25f, size.Y * 0.5f, size.Z * 1.25f), shade, "Piston");
        piston.AddComponent<MeshRenderer>().SharedMaterial = RigMaterial;
        var pad = new GameObject("Foot", pivot.Transform, legs.World);
        pad.Transform.LocalPosition = new Vector3(0f, size.Y * 0.04f, 0f);
        pad.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(new Vector3(size.X * 1.8f, size.Y * 0.08f, size.Z * 2.2f), new Color32(50, 50, 56), "Foot");
        pad.AddComponent<MeshRenderer>().SharedMaterial = RigMaterial;
    }

    private static GameObject Smoke(Transform parent, Vector3 at)
    {
        var go = new GameObject("Smoke", parent, parent.World);
        go.Transform.LocalPosition = at;

        // Emitters send along their forward axis: turned to send up.
        go.Transform.LocalRotation = MathX.Euler(new Vector3(-90f, 0f, 0f));
        var system = go.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.PlayOnAwake = true;
        main.Loop = true;
        main.Duration = 1f;
        // Leaves room for the steady count: 22 a second living at most 2 seconds is about 44
        // puffs. Raise it along with the rate or lifetime.
        main.MaxParticles = 60;
        // In world space, puffs already sent stay behind when the boss moves on.
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(1.2f, 2.0f);
        main.StartSpeed = new MinMaxFloat(2f, 3.5f);
        main.StartSize = new MinMaxFloat(0.5f, 0.9f);
        main.StartColor = new ColorF(0.3f, 0.3f, 0.32f);
        main.GravityModifier = -0.05f;
        system.Emission.RateOverTime = 22f;
        system.Shape.Angle = 12f;
        system.Shape.Radius = 0.3f;
        system.OverLifetime.EndSizeMultiplier = 2.2f;
        system.OverLifetime.EndColor = new ColorF(1.6f, 1.6f, 1.6f, 0.6f);
        system.Renderer.SharedMaterial = SmokeMaterial;
        return go;
    }

    private static GameObject Fire(Transform parent, Vector3 at)
    {
        var go = new GameObject("Fire", parent, parent.World);
        go.Transform.LocalPosition = at;
        // The opposite turn to the smoke's, so the jets fire downward.
        go.Transform.LocalRotation = MathX.Euler(new Vector3(90f, 0f, 0f));
        var system = go.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.PlayOnAwake = true;
        main.Loop = true;
        main.Duration = 1f;
        // At 80 a second and at most 0.55 seconds of life, about 44 flames live at once, well
        // under this cap.
        main.MaxParticles = 90;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.3f, 0.55f);
        main.StartSpeed = new MinMaxFloat(8f, 12f);
        main.StartSize = new MinMaxFloat(0.6f, 1.0f);
        main.StartColor = new ColorF(1f, 0.85f, 0.2f);
        system.Emission.RateOverTime = 80f;
        system.Shape.Angle = 10f;
        system.Shape.Radius = 0.5f;
        system.OverLifetime.EndSizeMultiplier = 0.2f;
        system.OverLifetime.EndColor = new ColorF(1f, 0.3f, 0.15f);
        system.Renderer.SharedMaterial = FireMaterial;

        // A glowing nozzle so the jets read even between bursts.
        var nozzle = new GameObject("Nozzle", go.Transform, go.World);
        nozzle.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(new Vector3(1.1f, 1.1f, 0.4f), new Color32(255, 140, 40), "Nozzle");
        nozzle.AddComponent<MeshRenderer>().SharedMaterial = FireMaterial;
        return go;
    }
}
