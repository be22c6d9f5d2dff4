/*
 * Exercises the registered vehicle templates from model description to driving and carving. Most
 * of the work goes through TemplatesRig, which spawns a vehicle that the tests then drive by
 * feeding inputs and stepping the world. The tests compare the built hierarchy with its model
 * file, run a truck into a voxel wall, carve a part directly, and register a catalogue whose
 * models cannot be loaded. Only the last one works without a rig, on a temporary content folder of
 * its own.
 */
using System.Numerics;
using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Game.Tests.Voxel;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Templates;
using VoxelEngine;

namespace Game.Tests.Vehicles.Templates;

public sealed class VehicleTemplateTests
{
    [Theory]
    [MemberData(nameof(TemplatesRig.Tiers), MemberType = typeof(TemplatesRig))]
    public void Each_catalogue_tier_is_built_by_the_factory_with_its_parts_loaded_and_drives_off_on_flat_ground(string id, int tier)
    {
        using var rig = new TemplatesRig();
        Assert.Equal(rig.Catalogue.CarConfigs.Sum(c => c.Tiers.Length), rig.Registered);
        var vehicle = rig.Spawn(id, tier);
        var root = vehicle.VehicleController.Transform.GameObject;
        // The model is read again from the same path the template was built from, so the expected
        // part and socket counts come from the content and not from constants.
        var model = VehicleTemplateCatalogue.LoadModel(rig.Resources, rig.Catalogue.CarConfigs.Single(c => c.Id == id).Tiers[tier].Template!.Path)!;

        // Every part has read its voxel record, and the vehicle sees each as one of its parts.
        var parts = root.GetComponentsInChildren<DestructableVoxels>(includeInactive: true);
        Assert.Equal(model.Parts.Length, parts.Length);
        Assert.All(parts, p => Assert.True(p.IsInitialized && p.VoxelsCount > 0, $"{p.GameObject.Name} has {p.VoxelsCount} voxels"));
        Assert.Equal(model.Parts.Sum(p => 1), root.GetComponentsInChildren<IVehicleVoxelCluster>(includeInactive: true).Length);

        // The sockets stand where the model put them.
        var sockets = root.GetComponentsInChildren<Socket>(includeInactive: true);
        Assert.Equal(model.Sockets.Select(s => s.Id).Order(), sockets.Select(s => s.Id).Order());
        foreach (var socket in sockets)
        {
            // Single also fails when the model lists a socket id twice.
            var record = model.Sockets.Single(s => s.Id == socket.Id);
            Assert.True(Vector3.Distance(VehicleModel.Vec(record.Centre), socket.Transform.LocalPosition) < 1e-4f, $"{socket.Id} at {socket.Transform.LocalPosition}");
        }

        Assert.NotNull(vehicle.VehicleController.TractionController);
        Assert.True(vehicle.VoxelsDestructionCollider.PenetrationCheckLayerMask.Contains(CarCollisionHandler.MonsterLayer), "the vehicle carves no monster");
        var start = vehicle.Position;
        // 150 steps of 0.02 make 3 seconds at full throttle. The inputs are given again before
        // each step, with steering and the rest at 0.
        for (var step = 0; step < 150; step++)
        {
            vehicle.VehicleController.UpdateInputs(1f, 0f, 0f, 0f);
            rig.World.Step(0.02f);
        }

        Assert.True(vehicle.Speed > 5f, $"only {vehicle.Speed:F2} after 3 s");
        // Progress is measured along +Z only, so sliding sideways or spinning on the spot does not
        // pass.
        Assert.True(Vector3.Dot(vehicle.Position - start, Vector3.UnitZ) > 5f, $"it went from {start} to {vehicle.Position}");
        // An up vector above 0.9 in Y allows a lean of about 25 degrees, and the height limit
        // catches a vehicle that dropped through the ground.
        Assert.True(vehicle.VehicleController.Transform.Up.Y > 0.9f && vehicle.Position.Y > -0.5f, $"it tipped or fell: {vehicle.Position}");

        vehicle.Dispose();
        // The objects are checked only after another frame has run, which gives the destruction
        // time to take effect.
        rig.World.Frames(1, 0.02f);
        Assert.True(root.IsDestroyed);
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void Driven_into_a_monster_part_the_vehicle_carves_it_and_ploughs_into_it()
    {
        using var rig = new TemplatesRig();
        var vehicle = rig.Spawn("BigFoot", 0);

        // A wall of monster voxels a quarter metre wide, 10 m across, 6 m high and 4 m deep, 20 m ahead.
        var wall = VoxelScene.Cluster(rig.World, (40, 24, 16), VoxelScene.Block(40, 24, 16), percents: 100f, name: "Wall");
        // The vehicle's penetration check includes the monster layer, so the wall has to be on it
        // to be carved.
        wall.GameObject.Layer = CarCollisionHandler.MonsterLayer;
        wall.Transform.LocalScale = new Vector3(0.25f);
        wall.Transform.Position = new Vector3(-5f + 0.25f, 0.25f, 20f + 0.25f);
        // The wall's collision boxes appear only after some steps; starting earlier could let the
        // truck meet a wall without a collider. The voxel count is taken afterwards, as the base
        // for detecting a loss.
        Assert.True(rig.World.StepUntil(() => wall.IsInitialized && wall.GetComponent<Engine.Physics.CompoundBoxCollider>()!.BoxCount > 0), "the wall never got its boxes");
        var before = wall.VoxelsCount;

        var carved = false;
        var deepest = 0f;
        // At most 250 steps, or 5 seconds, and it ends early once both goals are met.
        for (var step = 0; step < 250 && !(carved && deepest > 21f); step++)
        {
            vehicle.VehicleController.UpdateInputs(1f, 0f, 0f, 0f);
            rig.World.Step(0.02f);
            carved |= wall.VoxelsCount < before;
            // The front is taken as 2 m ahead of the position, so passing 21 means the position is
            // beyond 19 and the front is 1 m inside the wall. The maximum is kept because the
            // truck may bounce back.
            deepest = MathF.Max(deepest, vehicle.Position.Z + 2f);
        }

        Assert.True(carved, $"the wall lost no voxels; the vehicle is at {vehicle.Position}");
        Assert.True(deepest > 21f, $"the vehicle's front got no further than {deepest:0.0} m into a wall that starts at 20 m");
    }

    [Fact]
    public async Task A_carve_of_a_part_reaches_the_vehicle_as_a_part_damage_naming_its_cause()
    {
        using var rig = new TemplatesRig();
        var vehicle = rig.Spawn("BigFoot", 0);
        var scope = vehicle.VehicleController.Transform.GameObject.GetComponent<GameObjectContext>()!.Scope!;
        var parts = scope.Resolve<IVehicleVoxelPart[]>();
        Assert.Equal(2, parts.Length);
        var part = parts[0];
        var cluster = (IVehicleVoxelCluster)part;
        var before = cluster.VoxelsCount;
        // The handler is attached before the mesh wait, so a stray damage event in that time would
        // also break the single-event check below.
        var seen = new List<VehiclePartDamage>();
        part.Damaged += seen.Add;
        Assert.True(rig.World.StepUntil(() => part.RenderMesh is { VertexCount: > 0 }), "the part never got its mesh");
        Assert.NotNull(part.Material);

        var centre = part.RenderMesh!.Bounds.Center;
        // Mesh bounds are in the part's own space, while CarveAsync takes a world point, so the
        // centre is transformed first.
        var point = Vector3.Transform(centre, part.Transform.LocalToWorldMatrix);
        // The result is disposable and owned by the caller, so it is released when the test ends.
        using var removed = await part.CarveAsync(point, 0.5f, "Boss");

        Assert.True(removed.Length > 0);
        Assert.Equal(before - removed.Length, cluster.VoxelsCount);
        var damage = Assert.Single(seen);
        Assert.Equal((part, point, 0.5f, "Boss"), (damage.Part, damage.WorldPoint, damage.Radius, damage.DamagerId));
    }

    [Fact]
    public void A_tier_without_a_readable_model_description_is_logged_and_gets_no_template()
    {
        using var log = Log.Capture();
        // A fresh Guid keeps parallel runs out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "vehicle-models-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "models/vehicles/Broken/tier0"));
        // The text is cut off before the closing brace, so the file exists but cannot be parsed.
        // The second tier below has no file at all, and the two cases must be logged differently.
        File.WriteAllText(Path.Combine(folder, "models/vehicles/Broken/tier0/vehicle.json"), "{ \"parts\": 7 ");
        try
        {
            var resources = new Resources(folder);
            var catalogue = new VehiclesData
            {
                CarConfigs =
                [
                    new VehicleConfig { Id = "Broken", Tiers = [new VehicleTier { Template = new() { Path = "vehicles/Broken/tier0" } }, new VehicleTier { Template = new() { Path = "vehicles/Missing/tier0" } }] },
                ],
            };

            // Neither failure may throw: registration goes on to the next tier and returns 0
            // templates.
            Assert.Equal(0, VehicleTemplateCatalogue.Register(resources, catalogue));
            Assert.False(resources.Exists<Template>("vehicles/Broken/tier0"));
            Assert.Contains(log.Entries, l => l.Message.Contains("vehicles/Broken/tier0/vehicle") && l.Message.Contains("cannot be read"));
            Assert.Contains(log.Entries, l => l.Message.Contains("vehicles/Missing/tier0") && l.Message.Contains("no model description"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
