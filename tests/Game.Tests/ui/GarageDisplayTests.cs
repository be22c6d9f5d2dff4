using Autofac;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Meta.Rewards;
using Halvrick.UI;
using Halvrick.UISystem;
using Halvrick.Vehicles.Garage;
using Publisher;

namespace Game.Tests.UI;

/// <summary>
/// The garage in the real game on the test window: the screen over the lit stand with its cards (the locked
/// one dark), the display vehicle burning half away under the dissolve, and the flying hint. Each picture is
/// kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GarageDisplayTests(DisplayFixture fixture)
{
    private const float Frame = 1f / 60f;

    [DisplayFact]
    public void The_garage_shows_its_cards_over_the_stand_the_dissolve_burns_half_the_vehicle_away_and_the_flying_hint_reads()
    {
        fixture.Run(window =>
        {
            using var log = Log.Capture();
            using var booted = DisplayGame.Boot(window, remoteOverride: """{ "level_to_open_upgrades": 0 }""");
            var game = booted.Game;
            var root = game.Project.Container;
            var garage = root.Resolve<Halvrick.Vehicles.Garage.Garage>();
            var windows = root.Resolve<UIWindowsProvider>();
            Assert.True(booted.OnFrameLoop(() => root.Resolve<RewardsProcessor>().Process(new VehicleRewardData { VehicleId = "Rammer" }, ItemSourceType.Free, "test")));

            // The start screen with its garage corner and the upgrade column, clear of the title, coins and band.
            game.World.Frames(60, Frame);
            var start = booted.Capture("start_screen_garage");
            var entry = windows.TryGetShowingWindow<StartScreenUIWindow>(out var startScreen) ? startScreen!.GetComponentInChildren<GarageButton>()! : throw new InvalidOperationException("no start screen");
            Assert.True(entry.IsShown);
            var (bx0, by0, bx1, by1) = Pixels(window, entry.GameObject.GetComponent<RectTransform>()!);
            var face = start[(bx0 + bx1) / 2, (by0 + (2 * by1)) / 3];
            Assert.True(face.B > 180 && face.R < 140, $"the garage button does not show: {face}");
            booted.OnFrameLoop(() => root.Resolve<CommandExecutor>().Execute<OpenGarageCommand>());

            Assert.True(DisplayGame.StepUntil(game, () => garage.IsOpen && windows.TryGetShowingWindow<GarageScreenUIWindow>(out var s) && s!.Rt!.ActiveSelf && !windows.TryGetShowingWindow<TransitionScreenUIWindow>(out _), 600), "the garage did not open");
            var screen = windows.TryGetShowingWindow<GarageScreenUIWindow>(out var shown) ? shown! : throw new InvalidOperationException();
            Assert.True(DisplayGame.StepUntil(game, () => garage.DisplayVehicle is { } v && v.GetComponent<Engine.Physics.Rigidbody>() is null, 120), "the vehicle did not settle");
            game.World.Frames(30, Frame);
            var picture = booted.Capture("garage_screen");

            // The garage's violet room behind the stand, not the level's sky.
            var wall = picture[window.ScreenWidth / 2, window.ScreenHeight / 4];
            Assert.True(wall.B > wall.G + 20 && wall.R > wall.G, $"the garage's room does not show behind the stand: {wall}");

            // The owned cards bright, the locked one dark: their vehicle pictures side by side.
            var bigFoot = Brightness(picture, window, screen.VehicleItems[0].Icon!.RectTransform);
            var juggernaut = Brightness(picture, window, screen.VehicleItems[2].Icon!.RectTransform);
            Assert.True(screen.VehicleItems[2].IsLocked);
            Assert.True(bigFoot > juggernaut + 60f, $"the locked card is not dark: {bigFoot:0} against {juggernaut:0}");

            // The vehicle on the stand fills the middle.
            var renderers = garage.DisplayVehicle!.GetComponentsInChildren<MeshRenderer>();
            var whole = Footprint(game, window, picture, renderers);
            Assert.True(whole > 3000, $"the vehicle on the stand hardly shows: {whole} px");

            // Half dissolved: about half of it is cut away and a glowing edge runs along the cut.
            var dissolve = garage.DisplayVehicle!.AddComponent<DissolveController>();
            dissolve.SetTargetObject(garage.DisplayVehicle);
            dissolve.DissolveAmount = dissolve.TargetAmount = 0.5f;
            game.World.Frames(2, Frame);
            var half = booted.Capture("garage_dissolve_half");
            var halfPixels = Footprint(game, window, half, renderers);
            Assert.True(halfPixels > whole * 0.15f && halfPixels < whole * 0.85f, $"half dissolved, {halfPixels} of {whole} px remain");
            var glowing = Glowing(half, picture);
            Assert.True(glowing > 100, $"the dissolve's edge does not glow: {glowing} px");
            dissolve.Clear();
            game.World.Step(0f);
            Assert.Equal(whole, Footprint(game, window, booted.Capture("garage_dissolve_done"), renderers), 0.1 * whole);

            // The flying hint in its banner low on the screen.
            windows.ShowWindowSafe<FlyingTutorialWindow>();
            game.World.Frames(40, Frame);
            var hint = booted.Capture("flying_hint");
            var banner = windows.TryGetShowingWindow<FlyingTutorialWindow>(out var tutorial) ? tutorial!.GetComponentsInChildren<Text>().First().RectTransform : throw new InvalidOperationException("no hint");
            var white = CountIn(hint, window, banner, p => p.R > 230 && p.G > 230 && p.B > 230);
            Assert.True(white > 400, $"the hint's words do not read: {white} white px");

            // Back out to the level, as the player would leave.
            windows.HideWindowSafe<FlyingTutorialWindow>();
            booted.OnFrameLoop(() => root.Resolve<CommandExecutor>().Execute<CloseGarageCommand>());

            Assert.True(DisplayGame.StepUntil(game, () => !garage.IsOpen && windows.TryGetShowingWindow<StartScreenUIWindow>(out _) && !windows.TryGetShowingWindow<TransitionScreenUIWindow>(out _), 600), "the garage did not close");
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        });
    }

    /// <summary>The screen rectangle of a UI rectangle, top-left pixels.</summary>
    private static (int X0, int Y0, int X1, int Y1) Pixels(Engine.Backend.IPlatform window, RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return ((int)c[0].X, window.ScreenHeight - (int)c[2].Y, (int)c[2].X, window.ScreenHeight - (int)c[0].Y);
    }

    private static float Brightness(ImageRgba picture, Engine.Backend.IPlatform window, RectTransform rect)
    {
        var (x0, y0, x1, y1) = Pixels(window, rect);
        double sum = 0;
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(picture.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(picture.Width, x1); x++)
            {
                var p = picture[x, y];
                sum += (p.R + p.G + p.B) / 3.0;
                n++;
            }
        }

        return n == 0 ? 0f : (float)(sum / n);
    }

    /// <summary>Pixels of the edge's orange that the whole vehicle did not show (the stand's ring is orange too).</summary>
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

    private static int CountIn(ImageRgba picture, Engine.Backend.IPlatform window, RectTransform rect, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var (x0, y0, x1, y1) = Pixels(window, rect);
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(picture.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(picture.Width, x1); x++)
            {
                n += test(picture[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>How many pixels of the picture change when the renderers are left out of the same moment.</summary>
    private static int Footprint(GameBootstrap game, Engine.Backend.IPlatform window, ImageRgba picture, MeshRenderer[] renderers)
    {
        var without = Support.Footprint.Without(game, window, renderers);
        var changed = 0;
        for (var i = 0; i < picture.Pixels.Length; i += 4)
        {
            var d = Math.Abs(picture.Pixels[i] - without.Pixels[i]) + Math.Abs(picture.Pixels[i + 1] - without.Pixels[i + 1]) + Math.Abs(picture.Pixels[i + 2] - without.Pixels[i + 2]);
            changed += d > 24 ? 1 : 0;
        }

        return changed;
    }
}
