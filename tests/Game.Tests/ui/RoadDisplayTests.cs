using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;
using Publisher;

using static Game.Tests.UI.ScreenPixels;

namespace Game.Tests.UI;

/// <summary>
/// The real game on the test window, played as a new player plays the first level: the start screen over
/// Level_1, the tap, a race steered by keys into the monster, the level end and its Next button. Each
/// picture is checked where its parts should show and kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RoadDisplayTests(DisplayFixture fixture)
{
    private const float Frame = 1f / 60f;

    [DisplayFact]
    public void The_first_level_waits_with_its_monster_in_view_the_race_carves_it_and_the_level_end_offers_the_reward_and_next()
    {
        // The monster's attacks are off: the race's pictures are of the vehicle's own carving, and the hit is
        // told by the monster losing voxels, which a shell coming down on an arm over the road would make too.
        fixture.Run(window =>
        {
            using var log = Log.Capture();
            using var booted = DisplayGame.Boot(window, remoteOverride: "{\"attack_disabled\": 1}");
            var platform = booted.Platform;
            var game = booted.Game;
            var root = game.Project.Container;
            var windows = root.Resolve<UIWindowsProvider>();
            var camera = root.Resolve<Camera>();
            var level = root.Resolve<LevelChanger>().CurrentLevel!;
            Assert.Equal("Level_1", level.Config.Name);
            Assert.True(level.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles));
            Assert.True(level.FlowManager.TryGetLevelFlowComponent<LevelProgress>(out var progress));
            var monster = level.Monster!;
            var vehicle = vehicles.Vehicle!;
            var player = new Thumbs(game, platform);
            var coins = root.Resolve<PlayerSoftCurrencyData>();
            var balance = coins.Count;
            var view = new View(game, window, camera);

            // The start screen over the waiting race: its chip, band and words, the vehicle above the band
            // and the monster far down the road.
            game.World.Frames(60, Frame);
            var start = view.Capture("road_start");
            var startScreen = Showing<StartScreenUIWindow>(windows);
            Assert.True(IsOrange(At(start, Rect(startScreen, "Level title"), 0.08f, 0.5f)), "the level chip is orange");
            var band = Rect(startScreen, "Tap to start");
            Assert.True(IsDark(At(start, band, 0.5f, 0.05f)), "the invitation sits on a dark band");
            Assert.True(HasWhite(start, Rect(startScreen, "Words")), "the invitation is written in white");
            var monsterAtStart = view.Footprint(start, Drawn(monster.RootObject));
            Assert.True(monsterAtStart.Pixels >= 150, $"the monster shows down the road: {monsterAtStart}");
            var vehicleAtStart = view.Footprint(start, Drawn(vehicle.VehicleController.GameObject));
            Assert.True(vehicleAtStart.Pixels >= 3000, $"the vehicle fills its place in the picture: {vehicleAtStart}");
            var bandTop = start.Height - 1 - (int)band.GetWorldCorners()[1].Y;
            Assert.True(vehicleAtStart.ShareAbove(bandTop) > 0.85, $"the vehicle stands clear of the band: {vehicleAtStart.ShareAbove(bandTop):P0} above it");

            // A tap anywhere launches; the keys drive the vehicle down the track and into the monster.
            Tap(game, platform, new Vector2(window.ScreenWidth * 0.62f, window.ScreenHeight * 0.42f));
            view.LookAway();
            Assert.True(windows.TryGetShowingWindow<GamePlayScreenUIWindow>(out _), "the tap started the race");
            var spline = level.Info.Spline!.Spline!;
            var health = monster.MonsterHealth;
            var untouched = health.VoxelsCount.Value;
            var reached = DisplayGame.StepUntil(game, () => booted.Steer(spline, vehicle) && (health.VoxelsCount.Value < untouched || level.FlowManager.IsRaceFinished || level.FlowManager.IsRaceFailed), 60 * 20);
            Assert.True(reached && health.VoxelsCount.Value < untouched, $"the vehicle never reached the monster: it is at {vehicle.Position}, the race {(level.FlowManager.IsRaceFailed ? "failed" : level.FlowManager.IsRaceFinished ? "finished" : "runs")}; {string.Join("; ", log.Entries.TakeLast(5).Select(e => e.Message))}");
            var hitFrame = game.World.Time.FrameCount;
            // A few frames into the monster: the vehicle still shows at the hole it digs, the debris flies and
            // the road has a first stretch of green.
            DisplayGame.StepUntil(game, () => booted.Steer(spline, vehicle) && (progress.Progress.Value >= 0.045f || game.World.Time.FrameCount - hitFrame >= 20), 30);

            // The race mid-way: the gameplay screen with its partly filled road, the vehicle at the carved monster.
            var race = view.Capture("road_race");
            var gameplay = Showing<GamePlayScreenUIWindow>(windows);
            var filled = progress.Progress.Value;
            Assert.InRange(filled, 0.005f, 0.95f);
            Assert.True(health.NormalizedHealth.Value < 1f && health.VoxelsCount.Value < health.InitialVoxelsCount, "the monster lost voxels");
            var fill = Rect(gameplay, "Fill");
            var greens = GreenRun(race, fill);
            var expected = filled * Width(fill);
            Assert.True(greens >= MathF.Max(2f, expected * 0.5f) && greens <= expected + 6f, $"the road is filled to the progress: {greens} green pixels for {filled:P1} of {Width(fill):0} px");
            var monsterInRace = view.Footprint(race, Drawn(monster.RootObject));
            Assert.True(monsterInRace.Pixels >= 6000, $"the monster fills the finish view: {monsterInRace}");
            var vehicleInRace = view.Footprint(race, Drawn(vehicle.VehicleController.GameObject));
            Assert.True(vehicleInRace.Pixels >= 100, $"the vehicle shows at the monster: {vehicleInRace}");

            // Seen from close behind the flight, the monster towers past the top of the picture; the vehicle,
            // where the player looks, stays clear of the top bar.
            Assert.True(vehicleInRace.ShareAbove(race.Height / 8) < 0.05, $"the vehicle stands below the top bar: {vehicleInRace}");

            // The rest of the goal by racing on as a player does: every race that ends brings the start screen
            // (or a race-end card, an advertisement) back, a tap goes on, and a race or two more end the level.
            view.LookAway();
            var taps = 1;
            for (var frame = 0; frame < 60 * 90 && !LevelEndShows(windows); frame++)
            {
                if (player.Answer(windows, game.Publisher))
                {
                    continue;
                }

                if (windows.TryGetShowingWindow<StartScreenUIWindow>(out _) && vehicles.Vehicle is { } again)
                {
                    game.World.Frames(30, Frame);
                    Tap(game, platform, new Vector2(window.ScreenWidth * 0.62f, window.ScreenHeight * 0.42f));
                    vehicle = again;
                    taps++;
                    continue;
                }

                booted.Steer(spline, vehicle);
                game.World.Step(Frame);
            }

            var tries = root.Resolve<LevelsPlayerData>().TotalTriesCount;
            Assert.True(LevelEndShows(windows), $"no level end after {taps} taps and {tries} races: showing {string.Join(", ", windows.CurrentShowingWindows.Select(w => w.GetType().Name))}, progress {progress.Progress.Value}");
            game.World.Frames(90, Frame);
            var end = view.Capture("road_level_end");
            var endScreen = (UIWindowBase?)Find<BoostersLevelEndScreenUIWindow>(windows) ?? Showing<LevelEndScreenUIWindow>(windows);
            var next = Rect(endScreen, "Next");
            Assert.True(IsGreen(At(end, next, 0.5f, 0.3f)), "the Next button is green");
            Assert.True(level.Config.TryGetConfigByType<LevelRewardPointsConfig>(out var points));
            Assert.True(coins.Count >= balance + points.OnLevelFinishedRewardPointsAmount, $"the level's reward was paid: {coins.Count} coins");
            Assert.True(IsGold(At(end, Rect(endScreen, "Coin"))), "the coins show");
            if (endScreen is BoostersLevelEndScreenUIWindow)
            {
                Assert.True(IsGold(At(end, Rect(endScreen, "Star"), 0.5f, 0.6f)), "the won level's star is gold");
            }
            else
            {
                Assert.True(IsGold(At(end, Rect(endScreen, "Reward"), 0.26f, 0.5f)), "the reward's coin is gold");
            }

            // Next, pressed where it is drawn, brings the second level to its start screen.
            var nextCentre = Centre(next);
            Tap(game, platform, new Vector2(nextCentre.X, window.ScreenHeight - nextCentre.Y));
            var changer = root.Resolve<LevelChanger>();
            Assert.True(DisplayGame.StepUntil(game, () => changer.CurrentLevel is { Config.Name: "Level_2" } && !changer.IsLoading && windows.TryGetShowingWindow<StartScreenUIWindow>(out _), 60 * 10), "Next did not bring the second level");

            // After the first level the publisher asks for a rating; the player says later, as most do, and
            // goes back from the coins offer that the finished level started.
            game.World.Frames(30, Frame);
            for (var i = 0; i < 10 && player.Answer(windows, game.Publisher); i++)
            {
                game.World.Frames(30, Frame);
            }

            Assert.True(game.Publisher.RateApp.Popup is null or { IsClosed: true }, "the rating card closes on Later");
            game.World.Frames(60, Frame);
            var second = view.Capture("road_level_2");
            Assert.True(IsOrange(At(second, Rect(Showing<StartScreenUIWindow>(windows), "Level title"), 0.08f, 0.5f)), "the second level waits behind its chip");
            Assert.False(log.Any(LogLevel.Error), string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)));
        });
    }


    /// <summary>A press and release of the pointer at a point (pixels from the top left), as a finger's tap.</summary>
    private static void Tap(GameBootstrap game, ScriptedInputPlatform platform, Vector2 point)
    {
        platform.Input.MousePosition = point;
        game.World.Step(Frame);
        platform.Input.MouseButtonsDown.Add(MouseButton.Left);
        game.World.Step(Frame);
        platform.Input.MouseButtonsDown.Remove(MouseButton.Left);
        game.World.Step(Frame);
    }

    private static bool LevelEndShows(UIWindowsProvider windows) =>
        windows.TryGetShowingWindow<BoostersLevelEndScreenUIWindow>(out _) || windows.TryGetShowingWindow<LevelEndScreenUIWindow>(out _);

    private static IReadOnlyList<Renderer> Drawn(GameObject root) =>
        [.. root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled)];

    private static T Showing<T>(UIWindowsProvider windows)
        where T : UIWindowBase =>
        Find<T>(windows) ?? throw new InvalidOperationException($"{typeof(T).Name} is not showing");

    private static T? Find<T>(UIWindowsProvider windows)
        where T : UIWindowBase =>
        windows.TryGetShowingWindow<T>(out var window) ? window : null;

    private static float Width(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return c[2].X - c[0].X;
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return new Vector2(c[0].X + c[2].X, c[0].Y + c[2].Y) * 0.5f;
    }

    /// <summary>How many pixels of the middle row of a bar are green, counted from its left end.</summary>
    private static int GreenRun(ImageRgba image, RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        var row = Math.Clamp(image.Height - 1 - (int)((c[0].Y + c[2].Y) * 0.5f), 0, image.Height - 1);
        var count = 0;
        for (var x = Math.Max(0, (int)c[0].X); x <= Math.Min(image.Width - 1, (int)c[2].X); x++)
        {
            if (IsGreen(image[x, row]))
            {
                count++;
            }
        }

        return count;
    }

    private static int Brightness((byte R, byte G, byte B, byte A) p) => (p.R + p.G + p.B) / 3;

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 60;

    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 130 && p.B < 110;

    private static bool IsOrange((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 110 and < 190 && p.B < 90;

    private static bool IsDark((byte R, byte G, byte B, byte A) p) => Brightness(p) < 80;

    /// <summary>The game's pictures: kept for a person to look at, and an object's share of them found by drawing the frame without it.</summary>
    private sealed class View(GameBootstrap game, Engine.Backend.IPlatform window, Camera camera)
    {
        private readonly int _cullingMask = camera.CullingMask;

        /// <summary>
        /// Until the next picture the frames are drawn without the world, only the screens: the game runs as
        /// ever, but the software renderer of the test display needs most of a frame's time for the monster.
        /// </summary>
        public void LookAway() => camera.CullingMask = 0;

        public ImageRgba Capture(string name)
        {
            if (camera.CullingMask != _cullingMask)
            {
                camera.CullingMask = _cullingMask;
                game.World.Step(0f);
            }

            var image = window.CaptureFrame()!;
            Screenshots.Keep(image, name);
            return image;
        }

        /// <summary>Draws the same moment once more without the renderers (no time passes) and compares.</summary>
        public Footprint Footprint(ImageRgba picture, IReadOnlyList<Renderer> renderers)
        {
            var footprint = Support.Footprint.Of(game, window, picture, renderers);
            Assert.True(camera.IsVisible(Union(renderers)), "the object is outside the camera's view");
            return footprint;
        }

        private static Bounds Union(IReadOnlyList<Renderer> renderers)
        {
            var bounds = renderers[0].Bounds;
            foreach (var r in renderers)
            {
                bounds.Encapsulate(r.Bounds);
            }

            return bounds;
        }
    }

    /// <summary>
    /// A player's answers to what comes up between races: a finished advertisement is closed, the rating card
    /// gets "Later", an offer window its back button, and a race-end card its button, each by a tap where it is drawn.
    /// </summary>
    private sealed class Thumbs(GameBootstrap game, ScriptedInputPlatform platform)
    {
        /// <summary>True when it tapped (or waits for an advertisement to let it close), so the caller waits too.</summary>
        public bool Answer(UIWindowsProvider windows, Publisher.LocalPublisherSdk publisher)
        {
            if (publisher.Ads.CurrentAd is { } ad)
            {
                if (ad.CountdownFinished)
                {
                    Press(ad.CloseButton);
                }
                else
                {
                    game.World.Step(Frame);
                }

                return true;
            }

            if (publisher.RateApp.Popup is { IsClosed: false } rating)
            {
                Press(rating.Buttons[1]);
                return true;
            }

            if (windows.GetTopmostShowingWindow() is BaseOfferScreenUIWindow { IsShowing: false } offer
                && offer.GetComponentsInChildren<AnimatedButton>().FirstOrDefault(b => b.GameObject.Name == "Back") is { } back)
            {
                Press(back);
                game.World.Frames(30, Frame);
                return true;
            }

            var card = (UIWindowBase?)Find<RaceFailScreenUIWindow>(windows) ?? Find<RaceFinishScreenUIWindow>(windows);
            if (card?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.IsInteractable()) is { } button)
            {
                game.World.Frames(30, Frame);
                Press(button);
                return true;
            }

            return false;
        }

        private void Press(Component button)
        {
            var centre = Centre(button.GetComponent<RectTransform>()!);
            Tap(game, platform, new Vector2(centre.X, platform.ScreenHeight - centre.Y));
        }
    }
}
