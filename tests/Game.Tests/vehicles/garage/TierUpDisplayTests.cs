using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Input;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tests.Support;
using Game.Tests.Support;
using Game.Tests.UI;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.UI;
using Halvrick.UISystem;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Garage;
using Publisher;

namespace Game.Tests.Vehicles.Garage;

/// <summary>
/// A tier bought on a level's start screen, in the real game on the test window: half way through, the old
/// vehicle on the start line is half burnt away with a glowing edge along the cut. The picture is kept for a
/// person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TierUpDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void Half_way_through_a_tier_up_in_the_level_the_old_vehicle_is_half_burnt_away_along_a_glowing_edge()
    {
        fixture.Run(window =>
        {
            using var log = Log.Capture();
            using var booted = DisplayGame.Boot(window);
            var game = booted.Game;
            var root = game.Project.Container;
            var windows = root.Resolve<UIWindowsProvider>();
            Assert.True(DisplayGame.StepUntil(game, () => windows.TryGetShowingWindow<StartScreenUIWindow>(out _), 600), "no start screen");
            DeclineOffers(booted, windows);

            var level = root.Resolve<LevelChanger>().CurrentLevel!;
            var effect = level.RootObject.GetComponent<GameObjectContext>()!.Scope!.Resolve<UpgradeEffect>();
            var dissolve = effect.Rig!.DissolveController!;
            var vehicles = root.Resolve<VehicleDataProvider>();
            var id = vehicles.GetCurrentVehicleConfig()!.Id;
            var tier = vehicles.GetVehicleTier(id);
            Assert.True(level.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var controller));
            var old = controller.Vehicle!.VehicleController.GameObject;

            // Every step of the tier bought for free; the last one raises the tier and starts the effect.
            using (FrameScheduler.Of(game.World).EnterContext())
            {
                for (var i = 0; i < 100 && vehicles.GetVehicleTier(id) == tier; i++)
                {
                    var kind = vehicles.GetUpgrades(id).First(u => !vehicles.IsMaxTier(u.UpgradeType, id)).UpgradeType;
                    vehicles.IncreaseTier(kind, id, ItemSourceType.Free);
                }
            }

            Assert.Equal(tier + 1, vehicles.GetVehicleTier(id));
            Assert.True(
                DisplayGame.StepUntil(game, () => dissolve.IsActive && ReferenceEquals(dissolve.TargetObject, old) && dissolve.DissolveAmount >= 0.45f, 600),
                $"the old vehicle did not dissolve: active {dissolve.IsActive}, amount {dissolve.DissolveAmount:0.00}");
            Assert.InRange(dissolve.DissolveAmount, 0.45f, 0.65f);
            Assert.Same(level, root.Resolve<LevelChanger>().CurrentLevel);
            Assert.False(root.Resolve<Halvrick.Vehicles.Garage.Garage>().IsOpen);

            var renderers = old.GetComponentsInChildren<MeshRenderer>();
            var half = window.CaptureFrame()!;
            Screenshots.Keep(half, "tier_up_in_level_half");
            var halfPixels = Footprint.Of(game, window, half, renderers).Pixels;

            // The same moment with nothing cut away yet: the whole vehicle in the same camera.
            var amount = dissolve.DissolveAmount;
            dissolve.DissolveAmount = 0f;
            game.World.Step(0f);
            var whole = window.CaptureFrame()!;
            Screenshots.Keep(whole, "tier_up_in_level_whole");
            var wholePixels = Footprint.Of(game, window, whole, renderers).Pixels;
            dissolve.DissolveAmount = amount;
            game.World.Step(0f);

            Assert.True(wholePixels > 1500, $"the vehicle hardly shows in the level: {wholePixels} px");
            // Half way, a good share of the vehicle's picture is cut away or burning at the cut, and not all of it.
            var changed = Changed(half, whole);
            Assert.True(changed > wholePixels * 0.25f && changed < wholePixels * 0.9f && halfPixels < wholePixels, $"half dissolved, {changed} of the vehicle's {wholePixels} px changed ({halfPixels} px still show something of it)");
            var glowing = Glowing(half, whole);
            Assert.True(glowing > 60, $"the dissolve's edge does not glow: {glowing} px");

            // The effect runs to its end and the level drives the new tier.
            Assert.True(DisplayGame.StepUntil(game, () => effect.Running is { IsCompleted: true }, 900), "the tier-up effect did not end");
            Assert.True(effect.Running!.IsCompletedSuccessfully);
            game.World.Step(DisplayGame.Frame);
            Assert.False(old.IsAlive);
            Assert.NotSame(old, controller.Vehicle!.VehicleController.GameObject);
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        });
    }

    /// <summary>Esc past the offers the start screen opens by itself, as a player not interested would.</summary>
    private static void DeclineOffers(DisplayGame booted, UIWindowsProvider windows)
    {
        bool Offer() => windows.TryGetShowingWindow<NoAdsScreenUIWindow>(out _) || windows.TryGetShowingWindow<SoftScreenUIWindow>(out _) || windows.TryGetShowingWindow<TankOfferScreenUIWindow>(out _);
        DisplayGame.StepUntil(booted.Game, () => false, 60);
        for (var i = 0; i < 4 && Offer(); i++)
        {
            booted.Platform.Input.KeysPressed.Add(Key.Escape);
            DisplayGame.StepUntil(booted.Game, () => !Offer(), 120);
        }

        Assert.False(Offer(), "an offer stays over the start screen");
        DisplayGame.StepUntil(booted.Game, () => false, 30);
    }

    private static int Changed(ImageRgba a, ImageRgba b)
    {
        var n = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            var d = Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]);
            n += d > 3 * Footprint.ChangedChannel ? 1 : 0;
        }

        return n;
    }

    /// <summary>Pixels of the edge's orange that the whole vehicle did not show.</summary>
    private static int Glowing(ImageRgba half, ImageRgba whole)
    {
        static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 90 and < 210 && p.B < 100;
        var n = 0;
        for (var y = 0; y < half.Height; y++)
        {
            for (var x = 0; x < half.Width; x++)
            {
                n += Orange(half[x, y]) && !Orange(whole[x, y]) ? 1 : 0;
            }
        }

        return n;
    }
}
