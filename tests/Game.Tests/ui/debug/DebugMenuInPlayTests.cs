/*
 * Plays the headless game with the debug menu on and checks that each control changes the game
 * itself, not just its own label. Most tests boot a game, open a page with OpenDebugPage, tap or
 * fill a control, step frames, and then read the owner of the setting, the start screen or the
 * log. Input and layout take effect on a step, so a check usually follows Step, Run, RunUntil or a
 * tap. Two tests also boot without the debug switch, to show what must be missing there.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Testing;
using Halvrick.Localization;
using Halvrick.Meta.Ads;
using Halvrick.Meta.DebugMenu;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UI;
using Halvrick.UISystem;
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.UI.Debug;

/// <summary>The debug menu in the real game, used by taps as a tester would, and its absence from a run without the switch.</summary>
public sealed class DebugMenuInPlayTests
{
    [Fact]
    public void A_run_without_the_debug_switch_builds_and_binds_no_debug_window()
    {
        using var game = HeadlessGame.Boot();
        Assert.False(game.Container.IsRegistered<DebugWindowSpawner>());
        // Inactive objects are searched too, so a window that was built but hidden would also fail
        // the test.
        Assert.Empty(game.World.Scenes.FindAll<DebugMenuUI>(includeInactive: true));
        Assert.Empty(game.World.Scenes.FindAll<FPSIndicatorWidget>(includeInactive: true));
        Assert.Empty(game.World.Scenes.FindAll<DetailedFPSStatisticWidget>(includeInactive: true));
        Assert.Throws<InvalidOperationException>(() => game.DebugMenu);

        // The owners of the parameters register all the same: the registry is not the menu.
        Assert.False(DebugMenuContainer.Of(game.World).GetValue<bool>(typeof(DebugEnableFreeAdModeParameter)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_debug_run_logs_the_level_steps_as_the_last_level_handler(bool debug)
    {
        // Capturing begins before the boot, because the first level is already loaded by the time
        // Boot returns and its log line would be lost.
        using var log = Log.Capture();
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = debug });
        game.DeclineOffers();
        game.TapToLaunch();
        // A debug run gets up to 20 seconds to reach the launch. A plain run is expected to use up
        // its 3 seconds without the message, and the last condition lets that pass, so the checks
        // below can confirm the silence.
        Assert.True(game.RunUntil(() => log.Entries.Any(e => e.Message == "[DebugLevelProcessor] OnRaceLaunch"), debug ? 20f : 3f) || !debug);
        var steps = log.Entries.Where(e => e.Message.StartsWith("[DebugLevelProcessor]", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
        var handlers = game.Level.FlowManager.LevelComponents;
        if (!debug)
        {
            Assert.Empty(steps);
            Assert.DoesNotContain(handlers, h => h is Halvrick.Core.Levels.DebugLevelProcessor);
            return;
        }

        // Being last in the list means the logger hears of each step after the other handlers.
        Assert.IsType<Halvrick.Core.Levels.DebugLevelProcessor>(handlers[^1]);
        Assert.Equal(["[DebugLevelProcessor] OnLevelLoaded: Level_1", "[DebugLevelProcessor] OnRaceStart", "[DebugLevelProcessor] OnRaceLaunch"], steps);
        // The lines are matched by their text, so the level is checked on the very entries listed
        // above.
        Assert.All(log.Entries.Where(e => steps.Contains(e.Message)), e => Assert.Equal(LogLevel.Info, e.Level));
    }

    [Fact]
    public void The_corner_button_and_F1_open_and_close_the_menu()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        var menu = game.DebugMenu;
        Assert.False(menu.IsShowing);
        game.Tap(menu.ToggleDebugMenuButton!);
        Assert.True(menu.IsShowing);
        // The same tap must not reach the start screen beneath, where a tap launches the race.
        Assert.True(game.IsShowing<StartScreenUIWindow>(), "the tap on the menu's button launched the race");
        game.Platform.Input.KeysDown.Add(Engine.Input.Key.F1);
        game.Step();
        game.Platform.Input.KeysDown.Remove(Engine.Input.Key.F1);
        // The step after the release lets the input see the key as up, so that the next press
        // counts as a new one.
        game.Step();
        Assert.False(menu.IsShowing);
        // The backquote opens the menu just as F1 closed it; both keys work as one switch.
        game.Platform.Input.KeysDown.Add(Engine.Input.Key.Backquote);
        game.Step();
        Assert.True(menu.IsShowing);
    }

    [Fact]
    public void The_open_menu_stops_the_race_and_closed_lets_it_run_on()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        game.DeclineOffers();
        game.TapToLaunch();
        game.PressAndHold();
        game.Run(1f);
        var body = game.Vehicle.VehicleController.Transform;
        game.DebugMenu.OnToggleDebugMenuButtonClicked();
        // One step passes before the position is noted, so the pause is already in force when
        // measuring begins.
        game.Step();
        var stopped = body.Position;
        game.Run(1f);
        // The pause is a time scale of 0: the frames of this second are still stepped, but the
        // vehicle does not move.
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(Vector3.Distance(stopped, body.Position) < 0.01f, $"the vehicle moved {Vector3.Distance(stopped, body.Position):0.00} m under the open menu");

        game.DebugMenu.OnToggleDebugMenuButtonClicked();
        game.Run(1f);
        Assert.Equal(1f, game.World.Time.TimeScale);
        // The distance is taken from the same stopped position, so more than a metre within a
        // second shows that the race really went on.
        Assert.True(Vector3.Distance(stopped, body.Position) > 1f, "the race did not run on after the menu closed");
    }

    [Fact]
    public void A_backquote_typed_into_the_search_field_is_a_character_of_the_search_and_F1_still_closes_the_menu()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        game.OpenDebugPage("Levels");
        var field = game.DebugControl<DebugMenuLevelsSelectorPanel>().SearchInputField!;
        // The tap gives the field the focus, and that decides who gets the backquote: the field
        // while it is taking text, the menu otherwise.
        game.Tap(field);
        Assert.True(field.IsFocused);

        TypeKey(game, Engine.Input.Key.Backquote, '`');
        Assert.True(game.DebugMenu.IsShowing, "the backquote typed into the field closed the menu");
        Assert.Equal("`", field.Text);

        // F1 types no character, so a field with the focus has no claim on it and the menu still
        // closes.
        TypeKey(game, Engine.Input.Key.F1, null);
        Assert.False(game.DebugMenu.IsShowing, "F1 did not close the menu while the field had the focus");

        // With no field taking text, the backquote is the menu's key again.
        TypeKey(game, Engine.Input.Key.Backquote, '`');
        Assert.True(game.DebugMenu.IsShowing);
        // Opening the menu again does not bring the field's focus back, so the next backquote
        // would close it.
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// A real key press brings the key and its character in the same frame, and this does the same.
    /// The first step handles the press; the second, with the key up and the characters cleared,
    /// ends it, so the next call starts from a released key.
    /// </summary>
    private static void TypeKey(HeadlessGame game, Engine.Input.Key key, char? typed)
    {
        game.Platform.Input.KeysDown.Add(key);
        if (typed is { } c)
        {
            game.Platform.Input.TypedCharacters.Add(c);
        }

        game.Step();
        game.Platform.Input.KeysDown.Remove(key);
        game.Platform.Input.TypedCharacters.Clear();
        game.Step();
    }

    [Fact]
    public void Every_toggle_lists_its_parameter_and_switches_its_owner_there_and_back()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        var remote = game.Container.Resolve<IRemoteGameConfigProvider>();
        var windows = game.Windows.WindowsHolderTransform!.GameObject;
        var fps = game.DebugControl<DebugMenuFPSWidgetToggler>().GameObject;
        var adFree = game.Container.Resolve<AdFreeDebugManager>();
        // These owners are read through functions in the rows below, so each check sees the state
        // at that moment and not a value copied before the taps.
        var cameras = CamerasDebugManager.Of(game.World);

        // Each row: the button's kind, what it reads when the menu opens, and what its owner shows.
        var rows = new (Type Button, bool Initially, Func<bool> Owner)[]
        {
            (typeof(DebugMenuToggleUITogglerButton), false, () => !windows.ActiveSelf),
            (typeof(DebugMenuToggleCamerasTogglerButton), false, () => cameras.IsOldCamera),
            (typeof(DebugMenuToggleFreeAdModeButton), false, () => adFree.IsAdFree),
            (typeof(DebugMenuTogglePlayerDestructionButton), true, () => remote.GetGameConfig().PlayerIsDestructible == 1),
            (typeof(BuyableBonusesDebugerModeButton), true, () => remote.GetGameConfig().BuyableBonuses == 1),
            (typeof(DebugMenuToggleFPSWidgetButton), true, () => fps.ActiveSelf),
        };

        game.OpenDebugPage("Toggles");
        var buttons = game.DebugMenu.GetComponentsInChildren<DebugMenuToggleButton>();
        // The one button beyond the rows is the opponents' switch, which is tested apart at the
        // end.
        Assert.Equal(rows.Length + 1, buttons.Length);
        foreach (var (kind, initially, owner) in rows)
        {
            // The exact type is compared and exactly one match is required, so neither a missing
            // nor a doubled button passes.
            var button = Assert.Single(buttons, b => b.GetType() == kind);
            var label = button.ToggleButtonTextField!;
            Assert.True(initially == button.IsEnabled, $"{kind.Name} opens as {button.IsEnabled}");
            Assert.True(initially == owner(), $"{kind.Name}: its owner starts as {owner()}");
            // The label, the button's state and the owner are compared one by one, since a label
            // could change while the game stays as it was.
            Assert.Equal(initially ? "ON" : "OFF", label.Value);

            game.Tap(button.ToggleButton!);
            Assert.True(!initially == owner(), $"{kind.Name}: one tap left its owner at {owner()}");
            Assert.Equal(initially ? "OFF" : "ON", label.Value);
            // The registry is asked as well, so the value a button shows, the one stored under its
            // parameter type and the owner's all agree.
            Assert.Equal(!initially, DebugMenuContainer.Of(game.World).GetValue<bool>(button.ParameterType));

            // The second tap brings the row back to its first state, so one setting does not spoil
            // the next row, as hidden windows might.
            game.Tap(button.ToggleButton!);
            Assert.True(initially == owner(), $"{kind.Name}: a second tap left its owner at {owner()}");
            Assert.Equal(initially ? "ON" : "OFF", label.Value);
        }

        // The opponents' switch has no owner in this game: every read and write says so, the label still alternates.
        var ai = Assert.Single(buttons, b => b is DebugMenuToggleEnableAIButton);
        // Capturing starts only here, so the errors counted below come from the two taps that
        // follow.
        using var log = Log.Capture();
        game.Tap(ai.ToggleButton!);
        Assert.Equal("ON", ai.ToggleButtonTextField!.Value);
        game.Tap(ai.ToggleButton!);
        Assert.Equal("OFF", ai.ToggleButtonTextField.Value);
        // Two taps leave two such errors, one for each.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == $"Cant find instance with {typeof(DebugEnableAIParameter)}"));
    }

    [Fact]
    public void With_the_player_indestructible_a_hit_takes_no_health_and_switched_back_it_does()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        game.OpenDebugPage("Toggles");
        var button = game.DebugControl<DebugMenuTogglePlayerDestructionButton>();
        var vehicle = game.Vehicle.VehicleController.GameObject;
        var receiver = vehicle.GetComponentInChildren<VehicleDamageReceiver>()!;

        // A new player's shield would take the hits whatever the switch says.
        foreach (var shield in vehicle.GetComponentsInChildren<ShieldDamageReceiver>(includeInactive: true))
        {
            shield.GameObject.SetActive(false);
        }

        // A small hit first shows that damage arrives at all; without it, full health after the
        // great hit below would prove nothing.
        receiver.ReceiveDamage(new DamageData { HitDamage = 0.01f });
        Assert.True(game.Vehicle.Health.Health < 1f, "the hit before the switch took no health");
        // Health runs up to 1, and the repair fills it again so that the next check can ask for
        // exactly 1.
        game.Vehicle.Health.Repair();
        // The switch starts ON, meaning destructible, so the first tap makes the player
        // indestructible and the second undoes it.
        game.Tap(button.ToggleButton!);
        receiver.ReceiveDamage(new DamageData { HitDamage = 1e9f });
        Assert.Equal(1f, game.Vehicle.Health.Health);
        Assert.False(game.Vehicle.Health.IsDestroyed);

        game.Tap(button.ToggleButton!);
        // The same enormous hit now destroys the vehicle, so only the switch can account for the
        // difference.
        receiver.ReceiveDamage(new DamageData { HitDamage = 1e9f });
        Assert.True(game.Vehicle.Health.IsDestroyed);
    }

    [Fact]
    public void The_balance_setter_changes_the_start_screen_counter_at_once_and_after_a_restart()
    {
        // Both runs share this store, which is what carries the balance over the restart.
        var store = new InMemoryPreferenceStore();
        using (var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true, Preferences = store }))
        {
            game.OpenDebugPage("Setters");
            var setter = game.DebugControl<DebugCurrencySetter>();
            setter.TierInputField!.Text = "4321";
            game.Tap(setter.SetButton!);
            game.Step();
            // The counter on the start screen and the saved player data are both read, as either
            // could be right without the other.
            Assert.Equal("4321", Counter(game));
            Assert.Equal(4321, game.Container.Resolve<PlayerSoftCurrencyData>().Count);
        }

        // The first game is disposed before this one boots, so the balance can come only from the
        // store. This run has no debug switch, which shows that the amount is ordinary saved data.
        using (var again = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = store }))
        {
            again.Step();
            Assert.Equal("4321", Counter(again));
        }
    }

    [Fact]
    public void The_level_picker_filters_by_its_search_and_loads_the_level_picked()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        Assert.Equal("Level_1", game.Level.Config.Name);
        game.OpenDebugPage("Levels");
        var picker = game.DebugControl<DebugMenuLevelsSelectorPanel>();
        var names = picker.SpawnedLevelButtons.Select(b => b.Name).ToArray();
        // The buttons carry the level names in small letters and in the order of LevelsData, one
        // for each level.
        Assert.Equal(game.Container.Resolve<Halvrick.Core.Levels.LevelsData>().LevelConfigs.Select(l => l.Name.ToLowerInvariant()), names);

        // Capitals match as lower case does.
        picker.SearchInputField!.Text = "EL_3";
        // The search matches any part of a name. Filtering only switches buttons off and leaves
        // them in the list, so clearing the text can bring them all back.
        Assert.Equal(["level_3"], picker.SpawnedLevelButtons.Where(b => b.ActiveSelf).Select(b => b.Name));
        picker.SearchInputField.Text = string.Empty;
        Assert.All(picker.SpawnedLevelButtons, b => Assert.True(b.ActiveSelf));

        picker.SearchInputField.Text = "level_3";
        game.Step();
        // Exactly one button is active after the search, and Single would throw if the filter had
        // left more or none.
        game.Tap(picker.SpawnedLevelButtons.Single(b => b.ActiveSelf).GetComponent<AnimatedButton>()!);
        Assert.False(game.DebugMenu.IsShowing, "picking a level closes the menu");
        // Names in the config keep their capital, unlike the buttons. Loading takes many frames,
        // so the run goes on until the start screen shows or 30 seconds have passed.
        Assert.True(game.RunUntil(() => game.Levels.CurrentLevel?.Config.Name == "Level_3" && game.IsShowing<StartScreenUIWindow>(), 30f), game.Describe());
    }

    [Fact]
    public void The_level_actions_complete_the_level_at_once_and_restart_it()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        // The restarted level has the same name, so this instance is kept to tell the new level
        // from the old one.
        var first = game.Level;
        game.OpenDebugPage("Level");
        var actions = game.DebugControl<DebugMenu>();
        game.Tap(actions.RestartButton!);
        Assert.True(game.RunUntil(() => game.Levels.CurrentLevel is { } level && level != first && game.IsShowing<StartScreenUIWindow>(), 30f), game.Describe());
        Assert.Equal("Level_1", game.Level.Config.Name);

        game.Tap(actions.DestructionButton!);
        Assert.True(game.Level.FlowManager.TryGetLevelFlowComponent<Halvrick.Core.Levels.LevelProgress>(out var progress));
        // Progress is complete straight after the tap, before the end screen has had time to come
        // up.
        Assert.True(progress.IsLevelComplete());
        // The open menu stops time, so it has to be closed before the level can run on to its end
        // screen.
        game.DebugMenu.OnToggleDebugMenuButtonClicked();
        // Which of the three end screens appears depends on the kind of level and on what is
        // offered, and each of them counts as an end.
        Assert.True(game.RunUntil(() => game.IsShowing<LevelEndScreenUIWindow>() || game.IsShowing<BoostersLevelEndScreenUIWindow>() || game.IsShowing<LevelBossEndScreenUIWindow>(), 30f), game.Describe());
    }

    [Fact]
    public void The_level_actions_do_nothing_without_a_loaded_level()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        game.Levels.UnloadCurrentLevel();
        // Logging starts after the unloading, so only what RunDestruction writes is judged.
        using var log = Log.Capture();
        // The facade is called directly, without a button, so the check concerns the action itself
        // when CurrentLevel is null.
        game.Container.Resolve<ILevelDebugFacade>().RunDestruction();
        Assert.Null(game.Levels.CurrentLevel);
        Assert.False(log.Any(LogLevel.Warning));
    }

    [Fact]
    public void The_language_choice_switches_every_visible_text_and_logs_the_language()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        game.OpenDebugPage("Setters");
        var texts = game.Container.Resolve<ILocalizationSdk>();
        var selector = game.DebugControl<DebugLanguageSelector>().LanguageSelector!;
        Assert.Equal(12, selector.Options.Count);
        Assert.Equal("English", selector.Options[selector.Value].Text);

        using var log = Log.Capture();
        // The selector lists the languages in the order of the SdkLanguage enum, so an enum
        // position serves as its value.
        selector.Value = Array.IndexOf(Enum.GetValues<SdkLanguage>(), SdkLanguage.German);
        game.Step();
        Assert.Equal(SdkLanguage.German, texts.CurrentLanguage);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == "Language Changed To: <b>German</b>");

        var start = game.Showing<StartScreenUIWindow>();
        // Hidden labels and those without a text component are left out, since only what the
        // player can see is compared.
        var visible = start.GetComponentsInChildren<UITextLocalizer>().Where(l => l.GameObject.ActiveInHierarchy && l.TextComponent is not null).ToArray();
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(visible);
        Assert.Contains(visible, l => l.TextComponent!.Value == "Tippen zum Starten");

        foreach (var label in visible)
        {
            var expected = texts.Localize(label.LocalizedText.Key!, label.LocalizedText.DefaultText ?? string.Empty);
            // Only the part before the first placeholder is compared, as the label shows a real
            // value in its place: a text like "Level {0}" is checked as "Level ".
            Assert.True(label.TextComponent!.Value.Contains(expected.Split('{')[0], StringComparison.Ordinal), $"{label.GameObject.Name} reads \"{label.TextComponent.Value}\", not German \"{expected}\"");
        }
    }

    [Fact]
    public void The_menu_reads_in_every_language_the_game_ships_and_the_selector_switches_it_there_and_back()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        game.OpenDebugPage("Setters");
        var texts = game.Container.Resolve<ILocalizationSdk>();
        var choice = game.DebugControl<DebugLanguageSelector>();
        var currency = game.DebugControl<DebugCurrencySetter>();
        // The languages are taken from the text files beside the test program and sorted, so
        // adding or removing a file makes the next check fail until its list is changed as well.
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "texts"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order().ToArray();
        Assert.Equal(["de", "en", "es", "fr", "it", "pt", "ru"], shipped);
        // Each field of DebugTexts holds a key with its text, so a key added there is looked for
        // in every language file without changing this test.
        var keys = typeof(DebugTexts).GetFields().Select(f => (((string Key, string Text))f.GetValue(null)!).Key).ToArray();

        // A word that is no number puts an error in the status label. That message stays up
        // through the loop and has to be translated anew with each language, its argument kept.
        currency.TrySet("lots");
        // English is added at the end, so the loop also covers the way back to the language the
        // game started in.
        foreach (var code in shipped.Append("en"))
        {
            Assert.True(SdkLanguages.TryParseCode(code, out var language));
            var table = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "texts", code + ".json")));
            Assert.All(keys, key => Assert.True(table[key] is not null, $"{code} has no \"{key}\""));

            choice.LanguageSelector!.Value = Array.IndexOf(choice.LanguageSelectorOptions, language);
            game.Step();
            Assert.Equal(language, texts.CurrentLanguage);

            // The expected message is built from the file's own text: its placeholder must still
            // hold the word entered before the language changed.
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, (string)table["debug_status_not_number"]!, "lots"), currency.StatusLabel!.Text);
            AssertMenuReads(game, code, table);

            // A page opened after the change reads the new language as well, the switches' states too.
            game.OpenDebugPage("Toggles");
            AssertMenuReads(game, code, table);
            var toggle = game.DebugControl<DebugMenuToggleFPSWidgetButton>();
            // The switch's present state chooses the key, so the check holds whether the widget is
            // on or off.
            Assert.Equal((string)table[toggle.IsEnabled ? "debug_on" : "debug_off"]!, toggle.ToggleButtonTextField!.Value);
            // Going back to this page puts the next pass in the same place as the first.
            game.OpenDebugPage("Setters");
        }
    }

    [Fact]
    public void The_frame_rate_widgets_show_the_rate_of_the_frames_stepped()
    {
        // Frames of 1/30 second should read as 30, half the usual rate, which shows that the
        // figure is measured and not fixed.
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true, FrameSeconds = 1f / 30f });
        var compact = game.DebugControl<FPSIndicatorWidget>();
        var detailed = game.DebugControl<DetailedFPSStatisticWidget>();
        game.Run(2f);
        // The first number is the measured rate. The second stays 60 here too, so it does not
        // follow the frames.
        Assert.Equal("30 / 60", compact.Text);
        Assert.Equal(30f, detailed.LastRate, 0.01f);
        // Two seconds at a steady rate put all frames into one band, hence the 100%.
        Assert.Contains("30-39 100%", detailed.Text, StringComparison.Ordinal);
        Assert.EndsWith("30.0", detailed.Text, StringComparison.Ordinal);
    }

    /// <summary>Every label of the menu on screen that has a key reads the language's own text, placeholders filled where it has them.</summary>
    private static void AssertMenuReads(HeadlessGame game, string code, Newtonsoft.Json.Linq.JObject table)
    {
        // Labels without a key hold text that is not translated, such as names or figures, and are
        // passed over.
        var labels = game.DebugMenu.GetComponentsInChildren<UITextLocalizer>().Where(l => !string.IsNullOrEmpty(l.LocalizedText.Key)).ToArray();
        // This guards the loop below: with few or no labels found, it would say little about the
        // menu.
        Assert.True(labels.Length > 12, $"only {labels.Length} labels of the menu are localized");
        foreach (var label in labels)
        {
            var own = (string)table[label.LocalizedText.Key!]!;
            // The comparison stops at the first placeholder, and the failure message names the
            // label's parent to help find it on the page.
            Assert.True(label.TextComponent!.Value.StartsWith(own.Split('{')[0], StringComparison.Ordinal), $"{code}: {label.GameObject.Transform.Parent!.GameObject.Name} reads \"{label.TextComponent.Value}\", not \"{own}\"");
        }
    }

    /// <summary>
    /// There may be several points panels in the window, so the first one visible in the scene is
    /// read.
    /// </summary>
    private static string Counter(HeadlessGame game) =>
        game.Showing<StartScreenUIWindow>().GetComponentsInChildren<PlayerPointsUIPanel>().First(p => p.GameObject.ActiveInHierarchy).PointsCountTextField!.Value;
}
