using Autofac;
using Engine.Core;
using Game.Testing;
using Halvrick.UI;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Garage;
using Publisher;

namespace Game.Tests.Vehicles.Garage;

/// <summary>A tier bought on the start screen of a level, in the real game, headless.</summary>
public sealed class TierUpInLevelTests
{
    [Fact]
    public void A_tier_up_in_the_level_dissolves_the_old_vehicle_away_without_its_bonuses_then_the_new_one_in_and_leaves_the_new_tier_with_them_on_the_start_line()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { FrameSeconds = 1f / 60f });
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 10f));
        game.DeclineOffers();
        var vehicles = game.Container.Resolve<VehicleDataProvider>();
        var id = vehicles.GetCurrentVehicleConfig()!.Id;
        var tier = vehicles.GetVehicleTier(id);
        var effect = game.Level.RootObject.GetComponent<Engine.Di.GameObjectContext>()!.Scope!.Resolve<UpgradeEffect>();
        var dissolve = effect.Rig!.DissolveController!;
        var old = game.Vehicle.VehicleController;

        // A new player starts with a shield: its bubble must not be dissolved as part of the vehicle.
        Assert.Single(old.GetComponentsInChildren<ShieldDamageReceiver>());

        // Every step of the tier bought, the last one raises the tier.
        game.OnLoop(() =>
        {
            for (var i = 0; i < 100 && vehicles.GetVehicleTier(id) == tier; i++)
            {
                var kind = vehicles.GetUpgrades(id).First(u => !vehicles.IsMaxTier(u.UpgradeType, id)).UpgradeType;
                vehicles.IncreaseTier(kind, id, ItemSourceType.Free);
            }

            return Task.CompletedTask;
        });
        Assert.Equal(tier + 1, vehicles.GetVehicleTier(id));

        var away = new List<float>();
        var into = new List<float>();
        GameObject? newBody = null;
        Assert.True(game.RunUntil(
            () =>
            {
                if (dissolve.IsActive && dissolve.TargetObject is { } target)
                {
                    if (ReferenceEquals(target, old.GameObject))
                    {
                        Assert.Empty(old.GetComponentsInChildren<ShieldDamageReceiver>(includeInactive: true));
                        away.Add(dissolve.DissolveAmount);
                    }
                    else
                    {
                        newBody ??= target;
                        into.Add(dissolve.DissolveAmount);
                    }
                }

                return effect.Running is { IsCompleted: true };
            },
            15f), "the tier-up effect did not end");
        Assert.True(effect.Running!.IsCompletedSuccessfully);

        // The old vehicle goes from whole to gone, the new one from gone to whole, each step by step.
        Assert.True(away.Count > 10 && into.Count > 10, $"the dissolve ran {away.Count} frames on the old vehicle and {into.Count} on the new");
        Assert.InRange(away[0], 0f, 0.1f);
        Assert.InRange(away[^1], 0.9f, 1f);
        Assert.InRange(into[0], 0.9f, 1f);
        Assert.InRange(into[^1], 0f, 0.1f);
        Assert.True(away.Zip(away.Skip(1)).All(p => p.Second >= p.First), "the old vehicle came back while it dissolved");
        Assert.True(into.Zip(into.Skip(1)).All(p => p.Second <= p.First), "the new vehicle faded while it appeared");

        // The level drives the new vehicle; the old one is gone.
        game.Step();
        Assert.False(old.IsAlive);
        Assert.NotSame(old, game.Vehicle.VehicleController);
        Assert.Same(newBody, game.Vehicle.VehicleController.GameObject);
        Assert.False(dissolve.IsActive);

        // The bonuses taken off for the effect are back on the new vehicle.
        Assert.Single(game.Vehicle.VehicleController.GetComponentsInChildren<ShieldDamageReceiver>());

        // And the new vehicle drives off at the next launch, nothing of the effect holding it.
        var body = game.Vehicle.VehicleController;
        var from = body.Transform.Position;
        Assert.All(body.GetComponentsInChildren<Engine.Physics.Rigidbody>(includeInactive: true), rb => Assert.False(rb.IsKinematic, $"{rb.GameObject.Name} is still kinematic"));
        game.TapToLaunch();
        game.PressAndHold();
        game.Run(3f);
        Assert.True(System.Numerics.Vector3.Distance(from, body.Transform.Position) > 5f, game.Describe());
    }
}
