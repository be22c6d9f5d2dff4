/*
 * Checks that the root container, built from the authored content, starts the vehicle service
 * without the test calling it. The single test installs the player records into the world, puts a
 * price into a fake remote source, creates the project context and compares what the container
 * resolves. The records go in before the container is created, because the container has to hand
 * out the registry's own record and not a second copy.
 */
using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Storage;
using Game.Tests.Foundation.Remote;
using Halvrick.Installers;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Service;

public sealed class VehiclesInstallerTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_root_container_starts_the_service_on_the_registry_record_with_the_authored_catalogue()
    {
        var store = new InMemoryPreferenceStore();
        var registry = PlayerDataProvider.Install(_world, store);
        // Only the vehicle key is set, and in it only Rammer's price, so BigFoot and the
        // combat-power mapping checked below have to come from the authored content.
        var remote = new FakeRemoteConfigSource { ["vehicles_config"] = """{"CarConfigs":[{"Name":"Rammer","Price":999}]}""" };
        var installer = VehiclesInstaller.FromContent(new Resources());

        var context = ProjectContext.Create(_world, [installer], b => b.RegisterInstance<IRemoteGameConfigProvider>(new RemoteGameConfigProvider(remote)));

        var container = context.Container;
        var service = container.Resolve<VehicleDataProvider>();
        Assert.Same(registry.GetPlayerDataByType<PlayerCarsData>(), container.Resolve<PlayerCarsData>());
        // The start hook must lead to the very object resolved above; otherwise another instance
        // would be initialised and this one would keep its authored price.
        Assert.Same(service, container.Resolve<IInitializable>());
        Assert.Same(container.Resolve<VehiclesData>().CarConfigs, service.GetVehicleConfigs());

        // The start ran: the remote price is in the live catalogue, and a player owning nothing stands at BigFoot's power.
        Assert.Equal(999, service.GetVehicleConfig("Rammer")!.Price);
        Assert.Equal(service.GetVehicleConfig("BigFoot")!.BaseCombatPower, PlayerCarsData.Get().CombatPower);
        Assert.Equal("BigFoot", service.GetCurrentVehicleConfig()!.Id);

        // The authored combat-power mapping reaches its configurator while the remote one is missing.
        Assert.Equal(0.5f, container.Resolve<CombatPowerConfigurator>().CombatPowerDiffToMultiplier(-100));
        Assert.Equal(3, container.Resolve<UpgradesRestrictionsConfig>().RequiredTries);
        Assert.NotNull(container.Resolve<CarVfxConfig>().MonsterCollisionExplosion);
    }
}
