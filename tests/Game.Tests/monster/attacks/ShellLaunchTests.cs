using System.Numerics;
using Autofac;
using Engine.Core;
using Game.Testing;
using Halvrick.Monster;
using Halvrick.Pooling;
using Halvrick.UI;

namespace Game.Tests.Monster.Attacks;

/// <summary>
/// The first level's monster lobbing its real shells from its real barrage origin on its head. A shell
/// leaves past the head it starts on: one that went off on it would carve the hold of the head, which then
/// falls with the origin, and every later shell from there would blow up in the monster's face instead of
/// reaching the vehicle.
/// </summary>
public sealed class ShellLaunchTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-shells-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Shells_lobbed_across_the_lane_go_off_at_their_marks_and_never_on_the_monster_they_leave()
    {
        using var log = Log.Capture();
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { DataFolder = _folder });
        Assert.Equal("Level_1", game.Level.Config.Name);
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 10f), "the start screen did not show");
        var monster = game.Level.Monster!;
        Assert.True(game.RunUntil(() => monster.MonsterHealth.IsReady.Value, 10f));
        var strategy = game.Level.RootObject.GetComponent<Engine.Di.GameObjectContext>()!.Scope!.Resolve<AttackStrategy>();
        var barrage = strategy.Spawners.OfType<BarrageSpawner>().Single();
        var origin = barrage.Origin!;
        Assert.True(origin.IsAvailable);
        var pool = game.Container.Resolve<PoolingSystem>();

        // Landing points all over the lane ahead of the monster, from under its nose to the middle of the road:
        // the arcs to the near and sideways ones start down and across the face of the head.
        var missed = new List<string>();
        foreach (var z in new[] { 190f, 230f, 257f, 268f })
        {
            foreach (var x in new[] { -12f, -6f, 0f, 2.6f, 6f, 12f })
            {
                var target = new Vector3(x, 0f, z);
                var start = barrage.GetOriginPosition();
                var shell = pool.Pool<BarrageProjectile>(barrage.ProjectilePrefab, barrage.GetOriginPosition(), Quaternion.Identity)!;
                shell.Pool ??= pool;
                shell.SetTarget(target);
                shell.SetFlyDuration(barrage.FlyDuration);
                var bomb = shell.Bomb!;
                Vector3? wentOff = null;
                void OnExploded() => wentOff = bomb.Transform.Position;
                bomb.Exploded += OnExploded;
                shell.Launch();
                Assert.True(game.RunUntil(() => wentOff is not null, barrage.FlyDuration + 1f), $"the shell to {target} never went off");
                bomb.Exploded -= OnExploded;
                // At its mark, or coming down on what stands over it (an arm reaching out over the road).
                if (Vector3.Distance(wentOff!.Value, target) > 1f && Flat(wentOff.Value - start) < Flat(BarrageProjectile.Apex(start, target, shell.CurvatureY, 0f) - start))
                {
                    missed.Add($"to {target} went off at {wentOff}, before the top of its arc");
                }

                game.RunUntil(() => !shell.GameObject.ActiveSelf, 1f);
            }
        }

        Assert.True(missed.Count == 0, "shells went off on their way up:\n" + string.Join("\n", missed));
        game.Run(1f);
        Assert.True(origin.IsAvailable, "the barrage origin broke off the monster");
        Assert.False(log.Any(LogLevel.Error), string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)));
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
}
