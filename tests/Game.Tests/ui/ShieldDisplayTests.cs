using Autofac;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;

namespace Game.Tests.UI;

/// <summary>
/// The shield bonus in the real game on the test window: while it is up a blue bubble covers the vehicle on the
/// start line, and once the monster's hits have spent it the bubble is gone. The picture is kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ShieldDisplayTests(DisplayFixture fixture)
{
    private const int ChangedChannel = 16;

    [DisplayFact]
    public void A_shield_shows_as_a_blue_bubble_round_the_vehicle_until_it_is_spent()
    {
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window);
            var game = booted.Game;
            var vehicles = booted.LevelFlow<LevelVehicleController>();
            var vehicle = vehicles.Vehicle!.VehicleController;
            if (vehicle.GetComponentInChildren<ShieldDamageReceiver>() is null)
            {
                var entry = booted.Root.Resolve<PlayerBonusesData>().Bonuses.Single(b => b.Id == "Shield");
                entry.Amount = 1;
                entry.IsShown = true;
                Assert.True(booted.LevelFlow<LevelBonusesProcessor>().TryApplyBonus(vehicle, entry), "the shield from the stock was not applied");
            }

            game.World.Frames(30, DisplayGame.Frame);
            var shield = vehicle.GetComponentInChildren<ShieldDamageReceiver>()!;
            var with = booted.CaptureWithoutScreens("shield_up");
            var camera = booted.Root.Resolve<Camera>();
            var renderers = shield.GetComponentsInChildren<Renderer>();
            Assert.Contains(renderers, r => r.IsActiveAndEnabled && camera.IsVisible(r.Bounds));
            var without = Footprint.Without(game, window, renderers);

            // Where the bubble lies over the picture it tints it towards blue.
            var (changed, bluer) = (0, 0);
            for (var y = 0; y < with.Height; y++)
            {
                for (var x = 0; x < with.Width; x++)
                {
                    var a = with[x, y];
                    var b = without[x, y];
                    if (Math.Abs(a.R - b.R) > ChangedChannel || Math.Abs(a.G - b.G) > ChangedChannel || Math.Abs(a.B - b.B) > ChangedChannel)
                    {
                        changed++;
                        bluer += a.B - a.R > b.B - b.R ? 1 : 0;
                    }
                }
            }

            Assert.True(changed > with.Width * with.Height / 40, $"the bubble changes only {changed} pixels");
            Assert.True(bluer > changed * 0.8f, $"{bluer} of {changed} pixels under the bubble turned bluer");

            shield.ReceiveDamage(new DamageData(shield.CurrentHealth + 1f));
            game.World.Frames(90, DisplayGame.Frame);
            booted.Capture("shield_spent");
            Assert.False(shield.GameObject.ActiveInHierarchy);
            Assert.DoesNotContain(shield.GetComponentsInChildren<Renderer>(includeInactive: true), r => r.IsActiveAndEnabled);
            Assert.False(vehicles.Vehicle!.Health.IsDestroyed);
        });
    }
}
