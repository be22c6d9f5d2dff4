/*
 * Runs real voxel clusters through the code that uses them as vehicle parts: the health that
 * listens for their damage, the part view that wear carves through, and the factory that builds a
 * vehicle from a template. The first three tests make clusters directly in a VoxelWorld, while the
 * last puts them into a template with AddPart and lets VehicleRig spawn it. Damage events are
 * checked right after a carve, without stepping the world, because a carve has to be finished when
 * it returns. The lists that carves return are disposed by the tests.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Jobs;
using Engine.Physics;
using Engine.Storage;
using Engine.Tasks;
using Game.Tests.Vehicles.Assembly;
using Game.Tests.Vehicles.Health;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;
using VoxelEngine;
using static Game.Tests.Voxel.VoxelScene;
using VoxelDamage = Halvrick.Kestrun.DamageData;

namespace Game.Tests.Voxel;

/// <summary>Real clusters standing in as a vehicle's parts: its health, its wear and its factory use them as they are.</summary>
public class VehicleVoxelPartsTests
{
    /// <summary>
    /// Cells per side, so a full part holds 8 * 8 * 8 = 512 voxels.
    /// </summary>
    private const int Size = 8;

    [Fact]
    public void A_carved_part_reaches_the_vehicle_health_and_the_destruction_carries_its_last_damage_and_collapses_both()
    {
        using var scene = new VoxelWorld();
        var records = PlayerDataProvider.Install(scene.World, new InMemoryPreferenceStore(), [typeof(LevelsPlayerData), typeof(PlayerCarsData)]);
        var root = new GameObject("Vehicle", world: scene.World);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        DestructableVoxels cabin = PartUnder(scene, root, "Cabin", new Vector3(0f, 1f, 0f));
        DestructableVoxels bed = PartUnder(scene, root, "Bed", new Vector3(0f, 0f, -9f));
        var logic = new DefaultDamageLogic(records.GetPlayerDataByType<LevelsPlayerData>(), records.GetPlayerDataByType<PlayerCarsData>(), bosses: new FakeBossSettings());
        var container = new VehicleHealthContainer(new FixedHealth(1f));
        var health = new VehicleHealth(body, logic, container, [cabin, bed]);
        health.Initialize();
        var heard = 0;
        VehiclePartDamage? destruction = null;
        health.Damaged += () => heard++;
        health.Destroyed += d => destruction = d;
        scene.World.Step();

        // Kept in a variable because the destruction must report this same world point. It goes
        // through the bed's transform, as the part sits nine units behind the root.
        Vector3 hit = bed.Transform.TransformPoint(new Vector3(4f, 4f, 4f));
        Carve(cabin, new BaseDamageData(cabin.Transform.TransformPoint(new Vector3(4f, 4f, 4f)), 1f)).Dispose();
        Carve(bed, new VoxelDamage(hit, 1.5f, "Bomb")).Dispose();
        // The third hit heard, after the two carves: 5 points against a health of 1 destroy the
        // vehicle. The field is passed by reference, so the change lands in the container that
        // VehicleHealth holds. The type is written out in full because VoxelDamage stands for
        // another one, also called DamageData.
        logic.ApplyDamage(ref container.HealthData, new Halvrick.Vehicles.DamageData(5f));

        Assert.Equal(3, heard);
        Assert.NotNull(destruction);
        // The final blow named no part, so the destruction carries the latest part damage, which
        // is the bed's and not the cabin's earlier one.
        Assert.Equal((bed, hit, 1.5f, "Bomb"), ((DestructableVoxels?)destruction.Part, destruction.WorldPoint, destruction.Radius, destruction.DamagerId));
        // Both parts collapse, though only the bed is named in the destruction.
        Assert.True(cabin.IsCollapsed && bed.IsCollapsed);
        Assert.NotNull(bed.GetComponent<Rigidbody>());

        // A collapsed part is still carved but is no longer heard; a repair stands it up again.
        Carve(cabin, new BaseDamageData(cabin.Transform.TransformPoint(new Vector3(2f, 2f, 2f)), 1f)).Dispose();
        Assert.Equal(3, heard);
        health.Repair();
        // The repair may take some steps to show, so the world runs on until both parts stand
        // again.
        Assert.True(scene.StepUntil(() => !cabin.IsCollapsed && !bed.IsCollapsed), "the parts never recovered");
        // The full count shows that the repair also fills the hole carved in the bed.
        Assert.Equal(Size * Size * Size, bed.VoxelsCount);
        health.Dispose();
    }

    [Fact]
    public void A_plain_sphere_names_no_cause_and_an_unhooked_listener_hears_nothing()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, Size, Block(Size, Size, Size), percents: 100f);
        IVehicleVoxelPart part = cluster;
        var heard = new List<VehiclePartDamage>();
        Action<VehiclePartDamage> listener = heard.Add;
        part.Damaged += listener;
        scene.World.Step();

        Carve(cluster, new BaseDamageData(new Vector3(3f, 3f, 3f), 1f)).Dispose();
        // Unhooked between two carves, so the single entry found below must come from the first
        // one.
        part.Damaged -= listener;
        Carve(cluster, new BaseDamageData(new Vector3(5f, 5f, 5f), 1f)).Dispose();

        VehiclePartDamage only = Assert.Single(heard);
        // BaseDamageData is given a point and a radius but no damager, and the part view turns
        // that into an empty id instead of null.
        Assert.Equal((cluster, string.Empty), ((DestructableVoxels?)only.Part, only.DamagerId));
    }

    [Fact]
    public void The_wear_carves_a_part_through_the_part_view_and_gets_its_voxels_mesh_and_material()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, Size, Block(Size, Size, Size), percents: 100f);
        cluster.VoxelsContainer.MeshRenderer.SharedMaterial = new Engine.Rendering.Material("Voxels");
        IVehicleVoxelPart part = cluster;
        string? cause = null;
        // cause starts as null, so finding an empty string later proves that the event was raised.
        // The cast also checks the kind of damage: any other type would throw.
        cluster.Damaged += e => cause = ((VoxelDamage)e.DamageData).DamagerId;
        Settle(scene, cluster.VoxelsContainer);

        using NativeList<VoxelData> removed = Finished(part.CarveAsync(new Vector3(3.5f, 3.5f, 3.5f), 1f, string.Empty));

        // Seven is one cell and its six side neighbours, as far as a radius of 1 reaches around a
        // cell.
        Assert.Equal(7, removed.Length);
        Assert.Equal((Size * Size * Size) - 7, cluster.VoxelsCount);
        Assert.Equal(string.Empty, cause);
        // The part view offers a mesh to draw and the cluster's own debris material, the same
        // instance and not a copy.
        Assert.NotNull(part.RenderMesh);
        Assert.Same(cluster.DebrisMaterial, part.Material);

        // A part whose object lost its container offers nothing to wear instead of failing.
        var bare = new GameObject("Bare", world: scene.World).AddComponent<DestructableVoxels>();
        Assert.Equal((null, null), (((IVehicleVoxelPart)bare).RenderMesh, ((IVehicleVoxelPart)bare).Material));
    }

    [Fact]
    public void The_factory_finds_both_voxel_parts_of_a_template_and_its_health_hears_them()
    {
        using var rig = new VehicleRig(root =>
        {
            AddPart(root, "Cabin", new Vector3(0f, 1f, 0f));
            AddPart(root, "Bed", new Vector3(0f, 0f, -9f));
        });
        using FrameScheduler.ContextScope frames = FrameScheduler.Of(rig.World).EnterContext();

        Vehicle vehicle = rig.Spawn();
        ILifetimeScope scope = vehicle.VehicleController.GameObject.GetComponent<GameObjectContext>()!.Scope!;
        // Taken from the spawned vehicle, so the checks below look at the built parts and not at
        // the template's.
        DestructableVoxels[] built = vehicle.VehicleController.GameObject.GetComponentsInChildren<DestructableVoxels>(includeInactive: true);
        var damaged = 0;
        vehicle.Health.Damaged += () => damaged++;
        // The parts load their voxels on start, so frames have to run before they are checked and
        // carved.
        rig.World.Frames(2, 0.02f);

        Assert.Equal(["Cabin", "Bed"], built.Select(p => p.Name));
        // The injected arrays must hold the very parts found in the hierarchy, in the same order.
        // The cluster array is filtered by type first, so it may hold other kinds of cluster too.
        Assert.Equal(built, scope.Resolve<IVehicleVoxelPart[]>());
        Assert.Equal(built, scope.Resolve<IVehicleVoxelCluster[]>().OfType<DestructableVoxels>());
        Assert.All(built, p => Assert.True(p.IsInitialized));
        // One part is carved once, so a count of 1 also shows that the health is not hooked to it
        // twice.
        Carve(built[1], new VoxelDamage(built[1].Transform.TransformPoint(new Vector3(4f, 4f, 4f)), 1f, "Bomb")).Dispose();
        Assert.Equal(1, damaged);
    }

    /// <summary>
    /// Asserts completion before reading the result, so a carve that was still running would fail
    /// here instead of blocking the test. The caller owns the list and must dispose it.
    /// </summary>
    private static NativeList<VoxelData> Finished(Task<NativeList<VoxelData>> carve)
    {
        Assert.True(carve.IsCompletedSuccessfully, "a carve is finished when it returns");
        return carve.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Makes a full cluster and hangs it under root. The local position is set after the parent, so
    /// at is an offset from the root.
    /// </summary>
    private static DestructableVoxels PartUnder(VoxelWorld scene, GameObject root, string name, Vector3 at)
    {
        DestructableVoxels part = Cluster(scene.World, Size, Block(Size, Size, Size), percents: 100f, physical: true, name: name);
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = at;
        return part;
    }

    /// <summary>
    /// Builds a template part by hand instead of through Cluster, since the factory must bring it
    /// to life itself. The container comes first, then the cluster component that works on it.
    /// Loading and meshing are left to start, so the part is not ready until the spawned vehicle
    /// has run some frames.
    /// </summary>
    private static void AddPart(GameObject root, string name, Vector3 at)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = at;
        var container = go.AddComponent<VoxelsContainer>();
        container.Asset = Asset(Size, Size, Size, Block(Size, Size, Size));
        container.LoadOnStart = true;
        container.UpdateMeshFilterOnStart = true;
        go.AddComponent<DestructableVoxels>().CollapsePercentsThresh = 100f;
    }
}
