/*
 * Checks the bomb bonus from mounting to explosion and removal, and the bomb component by itself.
 * The processor puts a copy of the definition's bomb on the vehicle, on its bomb socket if there
 * is one and otherwise on the vehicle itself, and adjusts the fuse to the player's power state.
 * The carving test uses a real voxel cluster, whose loading and carving take a varying number of
 * frames, so it steps until a condition holds instead of counting frames.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Support;
using Game.Tests.Voxel;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;
using VoxelEngine;

namespace Game.Tests.Vehicles.Bonuses;

public sealed class BombBonusTests
{
    [Fact]
    public void The_bomb_rides_the_socket_and_blows_a_crater_in_the_monster_it_comes_near()
    {
        using var rig = new BonusRig();
        var socket = new GameObject("BombSocket", rig.Vehicle.Transform, rig.World).AddComponent<Socket>();
        socket.Id = ESocketId.BombBonus;
        socket.Center = new Vector3(0f, 0.5f, 1.5f);
        var cluster = VoxelScene.Cluster(rig.World, 8, VoxelScene.Block(8, 8, 8), percents: 0f, name: "Monster");
        cluster.GameObject.Layer = LevelLayers.Monster;
        cluster.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(rig.World.StepUntilSettled(() => cluster.IsInitialized && cluster.VoxelsContainer.IsInitialized), "the cluster never loaded");
        // Counted only once loading has finished; an earlier count could not serve as a baseline
        // for the carving.
        var before = cluster.VoxelsCount;
        var processor = new BombBonusProcessor(rig.Instantiator, rig.Records.GetPlayerDataByType<PlayerCarsData>());

        Assert.True(processor.TryProcess(rig.Vehicle, rig.Def<BombBonusDef>()));
        var bomb = rig.Vehicle.GetComponentInChildren<VoxelBomb>()!;
        Assert.Same(socket.Transform, bomb.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.5f, 1.5f), bomb.Transform.LocalPosition);
        // The monster is still about 20 units away, so these frames show that the bomb does not go
        // off merely by being mounted.
        rig.World.Frames(10, BonusRig.Frame);
        Assert.False(bomb.IsExploded);

        // With the socket's offset added, the bomb lands at (0.2, 0.2, 20.2), right by the
        // monster's origin at z = 20.
        rig.Vehicle.Transform.Position = new Vector3(0.2f, -0.3f, 18.7f);
        Assert.True(rig.World.StepUntilSettled(() => bomb.IsExploded, 2f), "the bomb never went off");
        Assert.True(rig.World.StepUntilSettled(() => cluster.VoxelsCount < before, 2f), "the bomb carved nothing");

        Assert.False(processor.TryGetUnusedBonus(rig.Vehicle, out _));
        Assert.False(processor.TryProcess(rig.Vehicle, rig.Def<BombBonusDef>()));
    }

    [Fact]
    public void A_strong_player_s_bomb_copy_waits_a_quarter_and_removal_takes_the_relays_with_it()
    {
        using var rig = new BonusRig();
        // Must be set before the bonus is applied, as the fuse is worked out for the copy at that
        // moment: 0.1 × 0.25 = 0.025.
        rig.Records.GetPlayerDataByType<PlayerCarsData>().PowerState = 1;
        var processor = new BombBonusProcessor(rig.Instantiator, rig.Records.GetPlayerDataByType<PlayerCarsData>());

        processor.TryProcess(rig.Vehicle, rig.Def<BombBonusDef>());
        var bomb = rig.Vehicle.GetComponentInChildren<VoxelBomb>()!;

        Assert.Equal(0.025f, bomb.ExplosionDelay, 5);
        // This vehicle has no bomb socket, so the bomb hangs directly on it.
        Assert.Same(rig.Vehicle.Transform, bomb.Transform.Parent);
        Assert.NotNull(rig.Vehicle.GetComponent<Halvrick.Utils.CollisionEventSource>());
        // A fresh copy still has the full 0.1, so the shortening touched the vehicle's bomb and
        // not the shared template.
        var fresh = rig.Def<BombBonusDef>().BombTemplate!.Instantiate();
        Assert.Equal(0.1f, fresh.GetComponent<VoxelBomb>()!.ExplosionDelay);

        processor.Dispose();
        rig.World.Step(BonusRig.Frame);
        Assert.Null(rig.Vehicle.GetComponent<Halvrick.Utils.CollisionEventSource>());
        // Inactive objects are searched too, so a bomb that was only switched off would fail the
        // check.
        Assert.Null(rig.Vehicle.GetComponentInChildren<VoxelBomb>(includeInactive: true));
    }

    [Fact]
    public void A_bomb_arms_once_explodes_once_and_after_a_recharge_again()
    {
        using var rig = new BonusRig();
        var bomb = new GameObject("Bomb", null, rig.World).AddComponent<VoxelBomb>();
        bomb.ExplosionDelay = 0f;
        var explosions = 0;
        bomb.Exploded += () => explosions++;

        // With no delay the bomb goes off inside this very call. Until it is recharged, neither
        // another trigger nor a direct Explode raises the event again.
        Assert.True(bomb.TryTriggerExplosion());
        Assert.True(bomb.IsExploded);
        Assert.False(bomb.TryTriggerExplosion());
        bomb.Explode();
        Assert.Equal(1, explosions);

        bomb.Recharge();
        bomb.ExplosionDelay = 0.2f;
        Assert.True(bomb.TryTriggerExplosion());
        // A trigger with a delay only arms the bomb; the explosion comes once the 0.2 s have been
        // stepped through.
        Assert.False(bomb.IsExploded);
        rig.World.Frames(15, BonusRig.Frame);
        Assert.Equal(2, explosions);
    }
}
