using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tests.Support;
using Engine.UI;
using Game.Testing;
using Game.Tests.Support;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;

using static Game.Tests.UI.ScreenPixels;

namespace Game.Tests.UI.Bosses;

/// <summary>
/// The boss panel on the real start screen and the boss popup, drawn in the window: the levels done lit on
/// the way to the boss, the count still to go, its stars, then the fight once it is open, and the popup's
/// ribbon, face, stars and fight.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BossScreensDisplayTests(DisplayFixture fixture)
{
    private const float Frame = 1f / 60f;

    [DisplayFact]
    public void The_boss_panel_lights_the_levels_done_counts_the_rest_shows_its_stars_and_then_the_fight_and_the_popup_announces_the_boss()
    {
        var authored = LevelsData.Load(new Resources());
        var boss = authored.BossLevelConfigs![0];
        var open = authored.BossFirstShowLevelIndex - 1 + boss.LevelsToComplete;
        var store = new InMemoryPreferenceStore();
        HeadlessGame.StoreFinishedLevels(store, open - 2);
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window, preferences: store);
            var game = booted.Game;
            var provider = game.Project.Container.Resolve<UIWindowsProvider>();
            var start = ComeIn(game, provider);

            // Two levels to go: the steps of the levels done are orange, the rest dark, the count is written.
            var panel = start.GetComponentInChildren<BossPanel>()!;
            var meter = panel.GetComponent<BossDifficultyMeter>()!;
            var shot = Capture(window, "boss_panel_to_go");
            Assert.Equal(boss.LevelsToComplete, panel.Steps.Count);
            for (var i = 0; i < panel.Steps.Count; i++)
            {
                var pixel = At(shot, RectTransform.Of(panel.Steps[i].GameObject));
                Assert.True(i < boss.LevelsToComplete - 2 ? IsOrange(pixel) : IsDark(pixel), $"step {i} looks {pixel}");
            }

            Assert.True(panel.BossCounter!.ActiveInHierarchy);
            Assert.True(HasLight(shot, Rect(panel, "Counter")), "the count of levels to go is written");
            // Read left of the word, which at a smaller scale (the windows shrink above the banner) reaches 0.15.
            Assert.True(IsRed(At(shot, Rect(panel, "Title"), 0.06f, 0.5f)), "the title pill is red");
            Assert.Equal(meter.DifficultyLevel, meter.Stars.Count);
            Assert.All(meter.Stars, s => Assert.True(IsGold(At(shot, RectTransform.Of(s))), "a star is gold"));

            // Two levels later the boss is open: every step is lit and the fight stands where the count was.
            var levels = game.Project.Container.Resolve<LevelsPlayerData>();
            levels.IncreaseFinishedLevelsCount();
            levels.IncreaseFinishedLevelsCount();
            provider.HideWindowSafe<StartScreenUIWindow>();
            game.World.Frames(60, Frame);
            provider.ShowWindowSafe<StartScreenUIWindow>(true, new StartScreenUIWindow.WindowParameters(true));
            start = ComeIn(game, provider);
            panel = start.GetComponentInChildren<BossPanel>()!;
            shot = Capture(window, "boss_panel_open");
            Assert.All(panel.Steps, s => Assert.True(IsOrange(At(shot, RectTransform.Of(s.GameObject))), "a step of a level done is orange"));
            Assert.False(panel.BossCounter!.ActiveInHierarchy);
            Assert.True(IsRed(At(shot, Rect(panel, "Fight"), 0.12f, 0.5f)), "the fight button is red");
            Assert.True(HasLight(shot, Rect(panel, "Fight")), "the fight button is written on");

            // The popup: a red ribbon, the boss's red face, gold stars and a red fight button over the dimmed race.
            start.OpenBossPopup();
            Assert.True(provider.TryGetShowingWindow<BossPopupUIWindow>(out var popup));
            for (var i = 0; i < 600 && popup!.IsShowing; i++)
            {
                game.World.Step(Frame);
            }

            var card = Capture(window, "boss_popup");
            Assert.True(IsRed(At(card, Rect(popup!, "Title"), 0.1f, 0.5f)), "the ribbon is red");
            Assert.True(IsRed(At(card, Rect(popup!, "Head"), 0.5f, 0.88f)), "the boss's head is red");
            Assert.True(HasLight(card, Rect(popup!, "Eye")), "the boss has eyes");
            var popupMeter = popup!.GetComponentInChildren<BossDifficultyMeter>()!;
            Assert.Equal(meter.DifficultyLevel, popupMeter.Stars.Count);
            Assert.All(popupMeter.Stars, s => Assert.True(IsGold(At(card, RectTransform.Of(s))), "a star of the popup is gold"));
            Assert.True(IsRed(At(card, Rect(popup!, "Fight"), 0.1f, 0.5f)), "the fight button is red");
            Assert.True(HasLight(card, Rect(popup!, "Announcement")), "the announcement is written");
        });
    }

    /// <summary>Until the start screen stands in front, offers refused on the way as a player not interested would.</summary>
    private static StartScreenUIWindow ComeIn(Halvrick.GameBootstrap game, UIWindowsProvider provider)
    {
        for (var i = 0; i < 1200; i++)
        {
            game.World.Step(Frame);
            var top = provider.GetTopmostShowingWindow();
            if (top is BaseOfferScreenUIWindow { IsShowing: false } offer)
            {
                offer.GoBack();
            }
            else if (provider.TryGetShowingWindow<StartScreenUIWindow>(out var start) && !start!.IsShowing && top is not TransitionScreenUIWindow && i > 90)
            {
                game.World.Frames(10, Frame);
                return start;
            }
        }

        throw new InvalidOperationException("The start screen did not come in");
    }

    private static ImageRgba Capture(Engine.Backend.IPlatform window, string name)
    {
        var image = window.CaptureFrame()!;
        Screenshots.Keep(image, name);
        return image;
    }

    private static bool HasLight(ImageRgba image, RectTransform rect)
    {
        for (var v = 0.2f; v < 0.8f; v += 0.05f)
        {
            for (var u = 0.05f; u < 0.95f; u += 0.01f)
            {
                if (At(image, rect, u, v) is { R: > 190, G: > 190, B: > 190 })
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 90 && p.B < 90;

    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 170 && p.B < 110;

    private static bool IsOrange((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 100 and < 190 && p.B < 90;

    private static bool IsDark((byte R, byte G, byte B, byte A) p) => (p.R + p.G + p.B) / 3 < 80;
}
