/*
 * Checks the game's real vehicle content for bonus sockets, using one boot for the whole
 * catalogue. The nested loops build each tier through the factory, look up its two sockets, apply
 * both bonuses with fresh processors, and pass the created devices to AssertShown, which compares
 * them with the point worked out by PointOf. A pass ends by disposing the vehicle and stepping the
 * game, so the tiers follow one another in the same world. The labels gathered on the way let the
 * closing assertions prove which vehicles the loop reached.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Game.Testing;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Bonuses;

/// <summary>
/// Every tier of every vehicle in the shipped catalogue, built by the game's own factory in the booted game,
/// carries the bomb and launcher sockets, and the bomb and launcher bonuses hang their devices on them.
/// </summary>
public sealed class BonusAttachmentsInGameTests
{
    [Fact]
    public void Every_vehicle_tier_carries_the_bomb_and_the_launcher_on_their_sockets()
    {
        using var game = HeadlessGame.Boot();
        var catalogue = game.Container.Resolve<VehiclesData>();
        var factory = game.Container.Resolve<GameVehicleFactory>();
        var defs = game.Container.Resolve<BonusDef[]>();
        var instantiator = game.Container.Resolve<IInstantiator>();
        var bombDef = defs.OfType<BombBonusDef>().First();
        var launcherDef = defs.OfType<RocketLauncherBonusDef>().First();

        var checkedTiers = new List<string>();
        foreach (var config in catalogue.CarConfigs)
        {
            for (var tier = 0; tier < config.Tiers.Length; tier++)
            {
                // One test covers the whole catalogue, so each failure message needs this label,
                // such as "BigFoot tier 0", to tell which vehicle broke.
                var where = $"{config.Id} tier {tier}";
                var vehicle = factory.Create(config, tier);
                var controller = vehicle.VehicleController;
                var bombSocket = controller.GetSocketInChildren(ESocketId.BombBonus);
                var launcherSocket = controller.GetSocketInChildren(ESocketId.RocketLauncherBonus);
                Assert.True(bombSocket is not null, $"{where} has no bomb socket");
                Assert.True(launcherSocket is not null, $"{where} has no launcher socket");

                // Both processors live for one pass. They are disposed at the end of the loop
                // body, the launcher's first, which is after the vehicle itself has been disposed
                // and a frame has run.
                using var bombs = new BombBonusProcessor(instantiator);
                using var launchers = new RocketLauncherBonusProcessor(instantiator);
                Assert.True(bombs.TryProcess(controller, bombDef), $"{where}: the bomb was not applied");
                Assert.True(launchers.TryProcess(controller, launcherDef), $"{where}: the launcher was not applied");

                // The search starts at the socket, so a device hung elsewhere on the vehicle fails
                // here, as does a second one on the same socket.
                var bomb = Assert.Single(bombSocket.GetComponentsInChildren<VoxelBomb>());
                var launcher = Assert.Single(launcherSocket.GetComponentsInChildren<RocketLauncher>());
                AssertShown(bomb.GameObject, bombSocket, where + " bomb");
                AssertShown(launcher.GameObject, launcherSocket, where + " launcher");

                // On top of the body, not sunk into it: both sockets stand above the vehicle's centre of mass.
                var centre = controller.Body.Position;
                Assert.True(PointOf(bombSocket).Y > centre.Y, $"{where}: the bomb socket sits below the body's centre");
                Assert.True(PointOf(launcherSocket).Y > centre.Y, $"{where}: the launcher socket sits below the body's centre");

                vehicle.Dispose();
                game.Step();
                checkedTiers.Add(where);
            }
        }

        // The loop passes trivially over an empty catalogue, so these three lines demand that
        // known vehicles were really visited.
        Assert.Contains(checkedTiers, t => t.StartsWith("BigFoot", StringComparison.Ordinal));
        Assert.Contains(checkedTiers, t => t.StartsWith("Juggernaut", StringComparison.Ordinal));
        Assert.Contains(checkedTiers, t => t.StartsWith("Rammer", StringComparison.Ordinal));
    }

    /// <summary>
    /// The socket's centre is an offset in its own local space and has to go through the transform
    /// before it can be compared with world positions.
    /// </summary>
    private static Vector3 PointOf(Socket socket) => socket.Transform.TransformPoint(socket.Center);

    /// <summary>The device stands at the socket's point, switched on, with drawn meshes of a visible size.</summary>
    private static void AssertShown(GameObject device, Socket socket, string what)
    {
        Assert.True(device.ActiveInHierarchy, $"{what} is switched off");
        Assert.True(Vector3.Distance(device.Transform.Position, PointOf(socket)) < 0.01f, $"{what} is not at its socket's point");
        var renderers = device.GetComponentsInChildren<MeshRenderer>();
        // The length is tested first because All is true for an empty array, which would let a
        // device without meshes pass.
        Assert.True(renderers.Length > 0 && renderers.All(r => r.Enabled), $"{what} draws nothing");
        // The world scale includes the parents' scale, so a badly scaled socket shows up here too.
        // Only X is compared, and both bounds are exclusive: 1 passes, 0.2 and 3 fail.
        var scale = device.Transform.LossyScale;
        Assert.True(scale.X > 0.2f && scale.X < 3f, $"{what} has a world scale of {scale}");
    }
}
