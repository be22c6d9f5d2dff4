/*
 * Follows one CombatPowerLabel template through a player's progress: hidden before the first
 * finished level, shown after it, updated on each upgrade and left alone while inactive. The label
 * reads player data through a ProjectContext, and the test changes that same data directly and
 * through VehicleDataProvider.
 */
using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Foundation.Remote;
using Game.Tests.Vehicles.Service;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.Monster.Combat;

public sealed class CombatPowerLabelTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_label_stays_away_until_a_level_is_finished_then_shows_the_stored_power_and_follows_each_bought_step()
    {
        // The data provider has to be installed before the Get calls below, which take no world or
        // store of their own. The in-memory store keeps the test off real saved data.
        PlayerDataProvider.Install(_world, new InMemoryPreferenceStore(), [typeof(PlayerCarsData), typeof(LevelsPlayerData), typeof(PlayerSoftCurrencyData)]);
        var cars = PlayerCarsData.Get();
        var levels = LevelsPlayerData.Get();
        var service = new VehicleDataProvider(TestCatalogue.Create(), cars, new RemoteVehiclesConfigurator(new RemoteGameConfigProvider(new FakeRemoteConfigSource())));
        service.Initialize();
        service.SetVehicleOwned("BigFoot", true, ItemSourceType.Free);
        var context = ProjectContext.Create(_world, [], b =>
        {
            // Binding the very instances the test holds is what lets the label see the changes
            // made to them here.
            b.BindInstance(cars);
            b.BindInstance(levels);
            b.BindInstance(service);
        });
        var template = new CodeTemplate("Power", root =>
        {
            var label = root.AddComponent<CombatPowerLabel>();
            label.CombatPowerTextLabel = new GameObject("Text", root.Transform).AddComponent<Text>();
            label.OnUpgradeVfx = new GameObject("Vfx", root.Transform).AddComponent<ParticleSystem>();
        });

        var first = context.Instantiator.Instantiate(template);
        _world.Frames(1);
        Assert.False(first.ActiveSelf);

        // The finished count rises between the two copies, so the second is built under the new
        // condition; the first is not looked at again.
        levels.IncreaseFinishedLevelsCount();
        var copy = context.Instantiator.Instantiate(template);
        _world.Frames(1);
        var shown = copy.GetComponent<CombatPowerLabel>()!;
        Assert.True(copy.ActiveSelf);
        // The invariant culture keeps the expected digits the same on every machine.
        Assert.Equal(cars.CombatPower.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.CombatPowerTextLabel!.Value);
        Assert.True(shown.OnUpgradeVfx!.IsPlaying);

        var before = shown.CombatPowerTextLabel.Value;
        service.IncreaseTier(VehicleUpgradeType.Mass, null, ItemSourceType.SoftCurrency);
        // No frame is stepped after the purchase, so the text has to change within the
        // IncreaseTier call itself.
        Assert.NotEqual(before, shown.CombatPowerTextLabel.Value);
        Assert.Equal(cars.CombatPower.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.CombatPowerTextLabel.Value);
        copy.SetActive(false);
        var powerWhileHidden = shown.CombatPowerTextLabel.Value;
        // The same kind of step that changed the text above must leave it untouched now that the
        // object is inactive.
        service.IncreaseTier(VehicleUpgradeType.Mass, null, ItemSourceType.SoftCurrency);
        Assert.Equal(powerWhileHidden, shown.CombatPowerTextLabel.Value);
    }
}
