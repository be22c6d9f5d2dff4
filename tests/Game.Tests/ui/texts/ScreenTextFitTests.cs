/*
 * Opens the main screens one after another in a given language and measures their labels. The
 * languages come from the names of the JSON files in the texts folder, so adding a file adds a
 * test case. Check opens a window, lets it settle and adds a line to a shared fault list for text
 * wider than its box or outside the window. IsMasked exempts labels under an active mask, and
 * PathOf names the label in the report. The list is asserted once at the end, so a single run
 * reports the faults of all screens.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Testing;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Localization;
using Halvrick.Meta.Offers;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI.Texts;

/// <summary>
/// Every label of the main screens, in every language the game ships, measured with the shipped font's own widths:
/// its text is drawn inside its box and inside the window, so no translation runs past a panel or off the screen.
/// </summary>
public sealed class ScreenTextFitTests
{
    /// <summary>Each language the game ships, by its texts' file.</summary>
    public static TheoryData<string> ShippedLanguages => [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "texts"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order()];

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Every_label_of_the_main_screens_is_drawn_inside_its_box_and_the_window(string language)
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = new InMemoryPreferenceStore(), FrameSeconds = 1f / 30f, FontMetrics = true });
        // The file name must parse as a language code, so a stray JSON file in the folder fails
        // its own case here.
        Assert.True(Publisher.SdkLanguages.TryParseCode(language, out var sdkLanguage));
        // ChangeLanguage may return false when the language is already the current one; the second
        // half accepts that case and still fails a switch that was refused.
        Assert.True(game.Container.Resolve<LanguageSwitcher>().ChangeLanguage(sdkLanguage) || sdkLanguage == game.Container.Resolve<LanguageSwitcher>().CurrentLanguage);
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 10f), game.Describe());
        var faults = new List<string>();
        // The start screen opens by itself after boot, so there is no show action to pass.
        Check<StartScreenUIWindow>(game, null, faults);

        // A running offer puts its countdown on the offer window.
        game.Container.Resolve<LevelsPlayerData>().IncreaseFinishedLevelsCount();
        game.Container.Resolve<OffersController>().TryStartOffer("CoinsPile");
        Check<ShopScreenUIWindow>(game, () => game.Container.Resolve<CommandExecutor>().Execute<OpenShopCommand>(), faults);
        Check<SettingsScreenUIWindow>(game, () => game.Windows.ShowWindowSafe<SettingsScreenUIWindow>(true, null), faults);
        Check<SoftScreenUIWindow>(game, () => game.Windows.ShowWindowSafe<SoftScreenUIWindow>(true, new BaseOfferScreenUIWindow.WindowParameters(null)), faults);
        Check<NoAdsScreenUIWindow>(game, () => game.Windows.ShowWindowSafe<NoAdsScreenUIWindow>(true, new BaseOfferScreenUIWindow.WindowParameters(null)), faults);
        Check<TankOfferScreenUIWindow>(game, () => game.Windows.ShowWindowSafe<TankOfferScreenUIWindow>(true, new BaseOfferScreenUIWindow.WindowParameters(null)), faults);
        Check<BonusesScreenUIWindow>(game, () => game.Windows.ShowWindowSafe<BonusesScreenUIWindow>(true, null), faults);
        Check<LevelEndScreenUIWindow>(game, () => game.Windows.ShowWindowSafe<LevelEndScreenUIWindow>(true, new LevelEndScreenUIWindow.WindowParameters(new TestReward(40, 80), null)), faults);
        Check<BoostersLevelEndScreenUIWindow>(game, () => game.Windows.ShowWindowSafe<BoostersLevelEndScreenUIWindow>(true, new BoostersLevelEndScreenUIWindow.WindowParameters(null)), faults);
        Check<GarageScreenUIWindow>(game, () => game.Windows.ShowWindowSafe<GarageScreenUIWindow>(true, new GarageScreenUIWindow.WindowParameters()), faults);
        Assert.True(faults.Count == 0, $"{language}: {faults.Count} labels run over:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Measures the labels of window T after running the show action, if there is one. Faults are
    /// added to the caller's list and nothing is asserted on them here, so the screens that follow
    /// are still checked.
    /// </summary>
    private static void Check<T>(HeadlessGame game, Action? show, List<string> faults)
        where T : UIWindowBase
    {
        show?.Invoke();
        var window = game.Showing<T>();
        // At 1/30 s a frame this is 45 frames, which gives the opening movement time to end;
        // positions taken in mid-move would report labels as outside the window.
        game.Run(1.5f);
        var screen = new Vector2(game.Platform.ScreenWidth, game.Platform.ScreenHeight);
        foreach (var text in window.GameObject.GetComponentsInChildren<Text>())
        {
            // Labels that draw nothing are skipped: disabled or inactive ones and those with blank
            // text.
            if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Value) || IsMasked(text))
            {
                continue;
            }

            var rect = text.RectTransform.Rect;
            var layout = text.LayoutInRect();
            var name = $"{typeof(T).Name}/{PathOf(text.Transform)} \"{text.Value}\" at {layout.FontSize}";
            // Both widths are in the label's own units, before its parents scale it. A box of zero
            // width sets no limit, so such a label is held only to the window check below.
            if (rect.Width > 0f && layout.Width > rect.Width + 0.5f)
            {
                faults.Add($"{name}: {layout.Width:0} wide in a box of {rect.Width:0}");
            }

            // Item boxes are in the label's local space; this matrix takes their corners to the
            // space in which the screen's width and height are compared.
            var m = text.Transform.LocalToWorldMatrix;
            foreach (var item in layout.Items)
            {
                var a = Vector3.Transform(new Vector3(item.Box.X, item.Box.Y, 0f), m);
                var b = Vector3.Transform(new Vector3(item.Box.XMax, item.Box.YMax, 0f), m);
                // The smaller and larger of the two corners are taken because a negative scale
                // swaps them. With a screen 1000 wide, an item from 990 to 1000.4 passes and one
                // ending at 1001 is a fault.
                if (MathF.Min(a.X, b.X) < -0.5f || MathF.Max(a.X, b.X) > screen.X + 0.5f || MathF.Min(a.Y, b.Y) < -0.5f || MathF.Max(a.Y, b.Y) > screen.Y + 0.5f)
                {
                    faults.Add($"{name}: \"{item.Text}\" lies outside the window at {a.X:0},{a.Y:0}..{b.X:0},{b.Y:0}");
                    // One item outside is enough, so a label adds at most one fault of this kind,
                    // next to a possible one for its width.
                    break;
                }
            }
        }
    }

    /// <summary>A label in a scrolled list may lie past the window; the list's mask cuts it off as it should.</summary>
    private static bool IsMasked(Text text)
    {
        // The walk starts at the parent, so a mask on the label's own object does not exempt it.
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            // A mask that is disabled or inactive cuts nothing off and is passed over; the search
            // goes on further up.
            if (t.GameObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Builds the label's path below its window by climbing to the object that carries the
    /// UIWindowBase, which is left out. The names are gathered from the bottom up and then
    /// reversed: a label Title under Header gives Header/Title.
    /// </summary>
    private static string PathOf(Transform transform)
    {
        var names = new List<string>();
        for (var t = transform; t is not null && t.GameObject.GetComponent<UIWindowBase>() is null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
