/*
 * Checks when the garage counts as worth a visit, and that loading, filling and closing it keep
 * the main camera, the following of upgrades and the vehicles on display in step. The interest
 * theory builds a garage by hand over a catalogue of two vehicles, while the other tests take one
 * from a flow rig made by GarageRig. Those tests run the garage's loads and its unload inside
 * rig.InLoop, then advance frames before they assert. Where a loaded garage is needed, Open must
 * come first, because it waits for the garage screen, which puts a vehicle on the stand itself.
 */
using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Levels.Flow;
using Game.Tests.Vehicles.Service;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Garage;

namespace Game.Tests.Vehicles.Garage;

public sealed class GarageTests
{
    /// <summary>
    /// Read the rows against the prices in the theory, 100 for First and 500 for Second: 600 coins
    /// cover either vehicle, 400 cover only First. The second, third and fourth rows each change
    /// one value of the first row, so each shows one condition that is enough to end the interest.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, bool> InterestCases => new()
    {
        // first owned, first maxed, second owned, coins, interest
        { true, true, false, 600, true },
        { true, true, false, 400, false },
        { true, false, false, 600, false },
        { true, true, true, 600, false },

        // The first entry has no predecessor: unowned and affordable, it is of interest on its own.
        { false, false, false, 600, true },
    };

    [Theory]
    [MemberData(nameof(InterestCases))]
    public void The_garage_is_of_interest_for_an_affordable_unowned_vehicle_whose_predecessor_is_maxed(bool firstOwned, bool firstMaxed, bool secondOwned, int coins, bool interest)
    {
        using var vehicles = new VehiclesRig(() => new VehiclesData
        {
            CarConfigs =
            [
                TestCatalogue.Vehicle("First", price: 100, basePower: 10, maxSpeed: 20f, TestCatalogue.Tier(3f, TestCatalogue.List(VehicleUpgradeType.Mass, 0, 50))),
                TestCatalogue.Vehicle("Second", price: 500, basePower: 20, maxSpeed: 25f, TestCatalogue.Tier(3f, TestCatalogue.List(VehicleUpgradeType.Mass, 0, 50))),
            ],
        });
        var service = vehicles.Start();
        service.SetVehicleOwned("Second", secondOwned, default);
        service.SetVehicleOwned("First", firstOwned, default);
        if (firstMaxed)
        {
            // First has a single tier with one Mass list, so Mass at 1 is all that separates a
            // maxed First from an unmaxed one.
            service.SetTier(VehicleUpgradeType.Mass, 1, "First", default);
        }

        var balance = PlayerSoftCurrencyData.Get();
        balance.Set(coins);
        using var world = new World();
        // The second argument is null, so neither the constructor nor HasInterest may come to need
        // it on this path.
        var garage = new Halvrick.Vehicles.Garage.Garage(world, null!, balance, service, vehicles.Catalogue, new VehicleFactory(new Resources(), world), new GarageConfig());
        Assert.Equal(interest, garage.HasInterest());
    }

    [Fact]
    public void Two_vehicles_put_on_the_stand_within_the_settle_time_leave_only_the_second_frozen_after_its_own_wait()
    {
        using var rig = GarageRig(out var garage, out var camera);
        Open(rig, garage);
        Assert.False(camera.Enabled);
        Assert.True(garage.IsFollowingUpgrades);
        var config = rig.Levels.Resolve<VehicleDataProvider>().GetCurrentVehicleConfig()!;
        var changes = 0;
        // Subscribed after Open, so the screen's own load is not counted. Of the two loads below
        // only the first raises the event, since the second passes sendEvent: false, which is why
        // the count stays at 1.
        garage.View!.OnVehicleChanged.Add(() => changes++);

        rig.InLoop(() => garage.LoadVehicle(config));
        var first = garage.DisplayVehicle!;
        // The second load comes 0.2 s after the first. After the 0.35 s run below the first load
        // is about 0.55 s old and the second about 0.35 s, so the second must still have its body;
        // 0.25 s later, at about 0.6 s, the body must be gone.
        rig.Run(0.2f);
        rig.InLoop(() => garage.LoadVehicle(config, sendEvent: false));
        var second = garage.DisplayVehicle!;
        rig.Step();
        Assert.False(first.IsAlive);
        Assert.Equal(1, changes);
        Assert.Same(garage.View.VehiclePosition, second.Transform.Parent);
        // The copy on the stand carries no driving component, and its whole hierarchy sits on the
        // garage's layer. A fresh GarageConfig can stand for the expected layer because GarageRig
        // sets only SceneName.
        Assert.Null(second.GetComponent<VehicleController>());
        Assert.All(second.GetComponentsInChildren<Transform>(), t => Assert.Equal(new GarageConfig().Layer, t.GameObject.Layer));

        // The first one's wait ends here, and finds its copy gone; the second still settles.
        rig.Run(0.35f);
        var body = second.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        // Sideways movement and turning about the vertical axis are locked, while height, pitch
        // and roll stay free, so the vehicle can still sink and tilt until it rests.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY, body.Constraints);

        rig.Run(0.25f);
        Assert.Null(second.GetComponent<Rigidbody>());
        Assert.Null(second.GetComponent<BoxCollider>());

        rig.InLoop(garage.UnloadGarage);
        rig.Step(2);
        Assert.False(garage.IsOpen);
        Assert.False(second.IsAlive);
        Assert.False(garage.IsFollowingUpgrades);
        Assert.True(camera.Enabled);
    }

    [Fact]
    public void The_garage_screen_shows_over_the_garage_and_its_back_button_leaves_for_the_level()
    {
        using var rig = GarageRig(out var garage, out var camera);
        // The level is unloaded first, so a current level found after the back button was pressed
        // must have been loaded by leaving the garage.
        rig.InLoop(rig.Levels.Changer.UnloadCurrentLevel);
        Open(rig, garage);
        Assert.True(rig.IsShowing<Halvrick.UI.GarageScreenUIWindow>());

        rig.InLoop(rig.Showing<Halvrick.UI.GarageScreenUIWindow>().OnCloseClick);
        Assert.True(rig.StepUntil(() => !garage.IsOpen && rig.Levels.Changer.CurrentLevel is not null, 600), "the garage did not close into the level");
        Assert.True(camera.Enabled);
        Assert.False(rig.IsShowing<Halvrick.UI.GarageScreenUIWindow>());
    }

    [Fact]
    public void A_garage_load_that_fails_turns_the_main_camera_back_on_and_follows_no_upgrades()
    {
        using var rig = GarageRig(out var garage, out var camera, sceneName: "No such scene");
        // The task is kept so its outcome can be read after the steps: the unknown scene name has
        // to fault it, and the camera and upgrade asserts then show that the failed load left
        // nothing switched over.
        Task? load = null;
        rig.InLoop(() => load = garage.LoadGarage());
        rig.Step(3);
        Assert.True(load!.IsFaulted);
        Assert.True(camera.Enabled);
        Assert.False(garage.IsOpen);
        Assert.False(garage.IsFollowingUpgrades);
    }

    private static FlowRig GarageRig(out Halvrick.Vehicles.Garage.Garage garage, out Camera camera, string sceneName = GarageScene.Name)
    {
        Camera? main = null;
        var rig = new FlowRig(configure: b =>
        {
            new GarageInstaller(new GarageConfig { SceneName = sceneName }).InstallBindings(b);
            // The camera is made on first resolve because it needs the container's World. As a
            // single instance it is the same object for the garage and the test, so camera.Enabled
            // shows what the garage did to it.
            b.Register(c => main ??= new GameObject("Main camera", null, c.Resolve<World>()).AddComponent<Camera>()).AsSelf().SingleInstance();
        });
        garage = rig.Levels.Resolve<Halvrick.Vehicles.Garage.Garage>();
        camera = rig.Levels.Resolve<Camera>();
        return rig;
    }

    /// <summary>
    /// Returns with the garage loaded and View set. The final wait holds only while the screen's Rt
    /// exists and is inactive; a null Rt passes at once.
    /// </summary>
    private static void Open(FlowRig rig, Halvrick.Vehicles.Garage.Garage garage)
    {
        Task? load = null;
        rig.InLoop(() => load = garage.LoadGarage());
        rig.Step(3);
        Assert.True(load!.IsCompletedSuccessfully);
        Assert.NotNull(garage.View);

        // The screen puts the current vehicle on the stand once it has come in; the tests' own loads follow.
        Assert.True(rig.StepUntil(() => rig.Showing<Halvrick.UI.GarageScreenUIWindow>().Rt is not { ActiveSelf: false }, 120), "the garage screen did not come in");
    }
}
