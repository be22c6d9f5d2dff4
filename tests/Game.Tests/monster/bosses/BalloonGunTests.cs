using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Game.Testing;
using Game.Tests.Levels.Road;
using Halvrick.Monster;
using Halvrick.UI;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Monster.Bosses;

/// <summary>
/// The real game, headless, on the balloon's boss level: each turret's gun head is a voxel part of the
/// balloon that turns with its turret, takes the vehicle's carving like any part and falls when its mount
/// is knocked away.
/// </summary>
public sealed class BalloonGunTests : IDisposable
{
    private readonly PlayerFiles _files = new();
    private HeadlessGame? _game;

    public void Dispose()
    {
        _game?.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void A_gun_head_turns_with_its_turret_is_carved_by_a_hit_and_falls_with_its_mount()
    {
        using var log = Log.Capture();
        var game = _game = _files.Boot();
        var load = game.OnLoop(() => game.Levels.LoadLevelAsync("Boss_2", isBoss: true));
        Assert.True(game.RunUntil(() => load.IsCompleted && game.IsShowing<StartScreenUIWindow>(), 30f), $"the boss level did not load: {game.Describe()}");
        var monster = game.Level.Monster!;
        var turrets = game.World.Scenes.FindAll<TurretSeeker>();
        Assert.Equal(2, turrets.Count);
        var guns = turrets.Select(t => Assert.Single(t.GetComponentsInChildren<DestructableVoxels>())).ToList();
        Assert.Equal(["gun_left", "gun_right"], guns.Select(g => g.GameObject.Name).Order());
        Assert.All(guns, g => Assert.Contains(g, monster.Parts));

        // It turns with its turret: the gun keeps its place and bearing in the turret's frame as the turret sweeps.
        var seeker = turrets[0];
        var gun = guns[0];
        var inTurret = Quaternion.Inverse(seeker.Transform.Rotation) * gun.Transform.Rotation;
        var at = seeker.Transform.InverseTransformPoint(gun.Transform.Position);
        var start = seeker.Transform.Rotation;
        Assert.True(game.RunUntil(() => Quaternion.Dot(start, seeker.Transform.Rotation) < 0.995f, 5f), "the turret did not sweep");
        Assert.True(MathF.Abs(Quaternion.Dot(inTurret, Quaternion.Inverse(seeker.Transform.Rotation) * gun.Transform.Rotation)) > 0.9999f, "the gun head turned apart from its turret");
        Assert.True(Vector3.Distance(at, seeker.Transform.InverseTransformPoint(gun.Transform.Position)) < 0.01f, "the gun head moved apart from its turret");

        // A hit carves it like any of the balloon's parts.
        var voxels = gun.VoxelsCount;
        Assert.Equal(voxels, Carve(game, gun, 0.6f));
        Assert.True(gun.VoxelsCount < voxels && !gun.IsCollapsed, $"the hit carved the gun head to {gun.VoxelsCount} of {voxels}");

        // Its mount knocked away, it comes down with it.
        var mount = monster.Parts.Single(p => p.GameObject.Name == (gun.GameObject.Name == "gun_left" ? "turret_left" : "turret_right"));
        Carve(game, mount, 4f);
        Assert.True(game.RunUntil(() => gun.IsCollapsed, 5f), "the gun head stayed up without its mount");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>A blow of that radius at the part's middle, on the frame loop; the part's voxels before it.</summary>
    private static int Carve(HeadlessGame game, DestructableVoxels part, float radius)
    {
        var before = part.VoxelsCount;
        var middle = part.Transform.TransformPoint(new Vector3(part.Voxels.SizeX, part.Voxels.SizeY, part.Voxels.SizeZ) * 0.5f);
        _ = game.OnLoop(() =>
        {
            var removed = new NativeList<VoxelData>(Allocator.Persistent);
            part.Damage(new BaseDamageData(middle, radius), removed);
            removed.Dispose();
            return Task.CompletedTask;
        });
        game.Run(0.5f);
        return before;
    }
}
