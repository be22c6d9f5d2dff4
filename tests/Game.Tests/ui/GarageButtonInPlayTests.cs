/*
 * Puts a garage button on a canvas of its own in the headless game and follows it from hidden,
 * through the gain of a second vehicle, to a tap that opens the garage. Ownership is changed
 * through the game's own vehicle data, and a step after each change lets the button catch up.
 */
using Autofac;
using Engine.Di;
using Engine.UI;
using Game.Testing;
using Halvrick.UI;
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.UI;

/// <summary>The garage button on the real game's services: it waits until there is a second vehicle to choose.</summary>
public sealed class GarageButtonInPlayTests : IDisposable
{
    private readonly HeadlessGame _game = HeadlessGame.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_garage_button_shows_once_a_second_vehicle_is_owned_and_opens_the_garage()
    {
        var canvas = UiBuilder.Canvas(sortingOrder: 40, world: _game.World);
        var garage = MainScreenWidgets.Garage(new UiSkin(), canvas.RectTransform.Transform, new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(140f, 90f));
        // The button is built by hand, so the container has to supply its services before the
        // first step.
        _game.Container.InjectGameObject(garage.GameObject);
        _game.Step();
        Assert.False(garage.IsShown, "a new player with one vehicle has nothing to choose in the garage");

        var vehicles = _game.Container.Resolve<VehicleDataProvider>();
        // Picks a vehicle not yet owned; First throws if there is none.
        var second = vehicles.GetVehicleConfigs().First(v => !vehicles.IsVehicleOwned(v.Id));
        vehicles.SetVehicleOwned(second.Id, true, ItemSourceType.Free);
        _game.Step();
        Assert.True(garage.IsShown);

        _game.Tap(garage);
        Assert.True(_game.RunUntil(() => _game.IsShowing<GarageScreenUIWindow>(), 15f), $"the garage did not open: {_game.Describe()}");
    }
}
