/*
 * Checks the rocket launcher bonus in two parts: the whole chain from processor to launcher to
 * rockets to carved voxels, and the flight of a single rocket. Both tests build a BonusRig, whose
 * world moves only when the test steps it, so waits are frame counts or bounded StepUntilSettled
 * calls. In the first test state carries over between steps: the launcher obtained after
 * TryProcess holds its fire at the first position, and moving the vehicle is what sets it off.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Support;
using Game.Tests.Voxel;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Bonuses;

public sealed class RocketLauncherBonusTests
{
    [Fact]
    public void Out_of_the_no_fire_area_the_launcher_fires_its_salvos_at_the_aim_point_and_they_carve_the_monster()
    {
        using var rig = new BonusRig();
        var cluster = VoxelScene.Cluster(rig.World, 16, VoxelScene.Block(16, 16, 16), percents: 0f, name: "Monster");
        cluster.GameObject.Layer = LevelLayers.Monster;
        cluster.Transform.Position = new Vector3(-0.8f, 0f, 30f);
        // The voxel count is a usable baseline for the carving check at the end only once the
        // container is initialized.
        Assert.True(rig.World.StepUntilSettled(() => cluster.VoxelsContainer.IsInitialized), "the cluster never loaded");
        var before = cluster.VoxelsCount;
        var target = new GameObject("Target", null, rig.World).AddComponent<RocketLauncherTarget>();
        target.Transform.Position = new Vector3(0f, 0.8f, 30.8f);
        var start = new GameObject("Start", null, rig.World).Transform;
        var processor = new RocketLauncherBonusProcessor(rig.Instantiator);
        processor.SetLevelPoints(target, start);

        Assert.True(processor.TryProcess(rig.Vehicle, rig.Def<RocketLauncherBonusDef>()));
        var launcher = rig.Vehicle.GetComponentInChildren<RocketLauncher>()!;
        rig.World.Frames(30, BonusRig.Frame);
        Assert.Empty(launcher.Rockets);
        Assert.True(processor.TryGetUnusedBonus(rig.Vehicle, out _));

        rig.Vehicle.Transform.Position = new Vector3(0f, 0f, 6f);
        rig.World.Frames(2, BonusRig.Frame);
        Assert.Equal(2, launcher.Rockets.Count);
        Assert.False(processor.TryGetUnusedBonus(rig.Vehicle, out _));
        // Rockets leave two at a time, so the two counted above grow to six with the third pair.
        Assert.True(rig.World.StepUntilSettled(() => launcher.Rockets.Count == 6, 3f), "the launcher did not fire three pairs");
        Assert.True(rig.World.StepUntilSettled(() => launcher.Rockets.All(r => r.Bomb!.IsExploded), 4f), "a rocket missed the aim point");
        Assert.All(launcher.Rockets, r => Assert.True(Vector3.Distance(r.Transform.Position, target.Transform.Position) < 3f));
        Assert.True(rig.World.StepUntilSettled(() => cluster.VoxelsCount < before, 2f), "the salvo carved nothing");
    }

    [Fact]
    public void A_rocket_climbs_first_and_then_heads_straight_for_its_point()
    {
        using var rig = new BonusRig();
        var rocket = BonusTemplates.Rocket.Instantiate().GetComponent<Rocket>()!;
        rocket.Bomb!.SetTriggerEnabled(false);

        rocket.Launch(new Vector3(0f, 0f, 100f), new Vector3(0f, 0f, 100f), 10f, 1f);
        // Six frames of 1/50 s make 0.12 s, still inside the climb; the ten that follow bring the
        // flight to 0.32 s.
        rig.World.Frames(6, 1f / 50f);
        Assert.True(rocket.Transform.Position.Y > 0.05f, "the rocket did not climb");

        // Past its 0.2 s climb it flies along the line to the point.
        rig.World.Frames(10, 1f / 50f);
        var from = rocket.Transform.Position;
        rig.World.Frames(5, 1f / 50f);
        var heading = Vector3.Normalize(rocket.Transform.Position - from);
        var toPoint = Vector3.Normalize(new Vector3(0f, 0f, 100f) - from);
        // Both vectors have unit length, so the dot product is the cosine of the angle between
        // them: above 0.9999 means less than about 0.8 degrees off.
        Assert.True(Vector3.Dot(heading, toPoint) > 0.9999f, $"heading {heading} is not towards the point {toPoint}");
        Assert.True(rocket.Transform.Position.Z > 4f, $"only at {rocket.Transform.Position}");
    }
}
