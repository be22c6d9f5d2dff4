/*
 * Tests smaller widgets and the result windows on the shared ScreensRig. The widget tests build
 * their own objects on a fresh canvas and step frames so that the components start. The window
 * tests open a window through the provider or FlowUI, let it animate, and then press its button.
 * Counters kept in local variables show how often an action ran, and FakeOffersPanel stands in for
 * the booster offers where the level end has to take them.
 */
using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Tween;
using Engine.UI;
using Halvrick.Commands;
using Halvrick.Localization;
using Halvrick.Meta.Boosters;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI;

/// <summary>The decimal counter, the number field, the level labels, the result windows and the boosters level end's offers.</summary>
public sealed class MoreWidgetTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_number_field_keeps_a_whole_number_puts_it_back_over_a_letter_and_reads_a_cleared_field_as_nought()
    {
        var canvas = Canvas();
        var fieldObject = RectTransform.Create("Field", canvas.Transform);
        var field = fieldObject.GameObject.AddComponent<InputField>();
        field.TextComponent = RectTransform.Create("Text", fieldObject.Transform).GameObject.AddComponent<Text>();
        var number = fieldObject.GameObject.AddComponent<IntInputField>();
        number.InputField = field;
        // The field is empty until the component's first frame, which writes the starting value
        // into it.
        _rig.Frames(1);
        Assert.Equal("0", field.Text);

        field.Text = "12";
        Assert.Equal(12, number.InputValue.Value);
        // The text is no whole number, so the value stays 12 and the field is set back to it.
        // Empty text is treated differently, as 0.
        field.Text = "12a";
        Assert.Equal(12, number.InputValue.Value);
        Assert.Equal("12", field.Text);
        field.Text = string.Empty;
        Assert.Equal(0, number.InputValue.Value);
    }

    [Fact]
    public void A_decimal_counter_redraws_only_on_a_change_and_ends_its_count_on_the_whole_value()
    {
        var label = Canvas().GameObject.AddComponent<Text>();
        var counter = label.GameObject.AddComponent<FloatCounter>();
        counter.CountText = label;
        counter.Format = "x{0}";
        counter.Value = 1.5f;
        Assert.Equal("x1.5", label.Value);
        // Written past the counter as a marker: if setting 1.5 again redrew the label, the marker
        // would be lost.
        label.Value = "untouched";
        counter.Value = 1.5f;
        Assert.Equal("untouched", label.Value);

        var done = false;
        // The callback compares the value at the moment it is called, so done is true only if the
        // counter had already reached exactly 3 by then.
        counter.AnimateValueTo(3, 0.2f, Ease.Linear, () => done = counter.Value == 3f);
        _rig.Run(0.3f);
        Assert.True(done);
        Assert.Equal("x3", label.Value);
    }

    /// <summary>
    /// Labels count from one. Four finished levels give 5 for both labels; on a boss level with
    /// index 1 the level label reads 2 and is hidden, while the return label still reads 5.
    /// </summary>
    [Theory]
    [InlineData(4, false, 0, "Level 5", "BACK TO LEVEL 5", true)]
    [InlineData(4, true, 1, "Level 2", "BACK TO LEVEL 5", false)]
    public void The_level_labels_fill_in_the_level_number(int finished, bool boss, int bossIndex, string level, string back, bool levelShown)
    {
        for (var i = 0; i < finished; i++)
        {
            _rig.Levels.IncreaseFinishedLevelsCount();
        }

        for (var i = 0; i < bossIndex; i++)
        {
            // The boss flag is on while the index is raised, so the boss count goes up; the flag
            // the case asks for is set after the loop.
            _rig.Levels.IsBossLevelCurrent = true;
            _rig.Levels.IncreaseActualLevelIndex(false);
        }

        _rig.Levels.IsBossLevelCurrent = boss;
        var canvas = Canvas();
        var root = RectTransform.Create("Labels", canvas.Transform);
        // The objects stay inactive while they are wired, so the labels don't start before their
        // text and localizer are set.
        root.GameObject.SetActive(false);
        var levelText = RectTransform.Create("Level", root.Transform).GameObject.AddComponent<Text>();
        var levelLabel = levelText.GameObject.AddComponent<LevelLabel>();
        levelLabel.Label = levelText;
        levelLabel.Localizer = ScreenKit.Localize(levelText, ScreenTexts.LevelLabelKey, ScreenTexts.LevelLabel);
        levelLabel.LabelRoot = levelText.GameObject;
        var backText = RectTransform.Create("Back", root.Transform).GameObject.AddComponent<Text>();
        var backLabel = backText.GameObject.AddComponent<ReturnLevelLabel>();
        backLabel.Label = backText;
        backLabel.Localizer = ScreenKit.Localize(backText, ResultTexts.ReturnLevelKey, ResultTexts.ReturnLevel);
        root.GameObject.SetActive(true);
        _rig.Frames(1);

        Assert.Equal(level, levelText.Value);
        Assert.Equal(back, backText.Value);
        Assert.Equal(levelShown, levelText.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_finish_window_shows_its_figures_flies_its_coins_to_the_sum_and_its_button_runs_its_action_without_hiding_it()
    {
        // The figures are the reward of 120, the player's 380 points and level 7. Once the coins
        // have landed the player's counter must read 120 + 380 = 500.
        var runs = 0;
        var window = _rig.Provider.ShowWindowSafe<FinishScreenUIWindow>(new FinishScreenUIWindow.FinishScreenUIWindowParameters(() => runs++, 120, 380, 7))!;
        Assert.Equal("120", window.RewardPointsAmountTextField!.Value);
        Assert.Equal("Level 7", window.CurrentLevelTextField!.Value);
        Assert.Equal("380", window.PlayerPointsUIPanel!.PointsCountTextField!.Value);

        _rig.Animate();
        _rig.Run(1.5f);
        // The count of arrived sprites has to equal the whole number sent, so none is still in
        // flight when the sum is checked.
        Assert.Equal(window.CurrencyAnimationSpritesAmount, window.CurrentPointsAmount);
        Assert.Equal("500", window.PlayerPointsUIPanel.PointsCountTextField.Value);

        _rig.Tap(RectTransform.Of(window.ActionButton!.GameObject));
        Assert.Equal(1, runs);
        Assert.True(_rig.IsShowing<FinishScreenUIWindow>());

        // The twin takes only its own parameters.
        using var log = Log.Capture();
        // Parameters of the wrong type must give a logged error, so the capture is opened before
        // this call.
        _rig.Provider.ShowWindowSafe<GameOverScreenUIWindow>(new FinishScreenUIWindow.FinishScreenUIWindowParameters(null, 1, 2, 3));
        Assert.True(log.Contains(LogLevel.Error, "GameOverScreenUIWindow was shown without its parameters"));
    }

    [Fact]
    public void The_boss_button_does_nothing_while_the_boss_is_locked_and_the_settings_button_hides_without_a_command()
    {
        var runs = 0;
        var canvas = Canvas();
        var boss = RectTransform.Create("Boss", canvas.Transform).GameObject.AddComponent<BossButton>();
        boss.SwitchBoss = _ => runs++;
        boss.LoadLevel();
        Assert.Equal(0, runs);

        var settings = RectTransform.Create("Settings", canvas.Transform).GameObject.AddComponent<SettingsButton>();
        // The first frame decides whether the button stays: with no command set, it switches its
        // own object off.
        _rig.Frames(1);
        Assert.False(settings.GameObject.ActiveSelf);
        var opened = 0;
        var shown = RectTransform.Create("Settings 2", canvas.Transform).GameObject.AddComponent<SettingsButton>();
        shown.OpenSettings = _ => opened++;
        // Injected by hand, as the component was added directly and not made by the container.
        _rig.Project.Container.Inject(shown);
        _rig.Frames(1);
        Assert.True(shown.GameObject.ActiveSelf);
    }

    /// <summary>
    /// 150 coins fly as 15 images and 5 coins as none, and a bonus offer sends nothing. What delays
    /// the next action is the kind of offer, not the number of images: the 5 coins wait as well.
    /// </summary>
    [Theory]
    [InlineData(150, true, 15)]
    [InlineData(5, true, 0)]
    [InlineData(0, false, 0)]
    public void Next_on_the_boosters_level_end_takes_the_free_offers_left_and_waits_only_when_one_was_coins(int coins, bool soft, int flown)
    {
        _rig.Boosters.Mode = BoostersMode.ApplyManually;
        var panel = new FakeOffersPanel(soft ? new SoftOfferData { Amount = coins } : new BonusOfferData { Amount = 1 });
        var runs = 0;
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(10, 0), () => runs++);
        Assert.True(_rig.Provider.TryGetShowingWindow<BoostersLevelEndScreenUIWindow>(out var window));
        window!.OffersPanel = panel;
        // The window was first shown without the panel, so it is shown again with the same
        // parameters to take the panel up.
        window.Show(window.Parameters);
        _rig.Animate();
        // Needed before Next is pressed, since the panel hands out the item made here.
        panel.Place(window.CurrencyCounter!);

        window.OnNextLevelButtonClick();
        window.OnNextLevelButtonClick();
        Assert.Equal(1, panel.Consumes);
        _rig.Frames(2);
        Assert.Equal(flown, window.CurrencyAnimator!.CreatedImages);
        // Two frames on, the bonus case has already gone ahead, while both coin cases are still
        // waiting. After 1.1 seconds more, each must have run exactly once.
        Assert.Equal(soft ? 0 : 1, runs);
        _rig.Run(1.1f);
        Assert.Equal(1, runs);
        Assert.False(_rig.IsShowing<BoostersLevelEndScreenUIWindow>());
    }

    private RectTransform Canvas() => UiBuilder.Canvas(sortingOrder: 50, world: _rig.World).RectTransform;

    /// <summary>One free offer, taken (and its item raised) when the level end asks for the free ones.</summary>
    private sealed class FakeOffersPanel(IBoosterOfferContentData content) : IBoosterOffersPanel
    {
        /// <summary>
        /// Null until Place is called, so ConsumeFreeItems must come after it.
        /// </summary>
        private Item? _item;

        public event Action<IBoosterOfferItemView>? ItemConsumed;

        public event Action? AllItemsConsumed;

        public int Consumes { get; private set; }

        public void Place(RectTransform near) => _item = new Item(content, near);

        /// <summary>
        /// Both events are raised before the list is returned, the item's first, so the window's
        /// handlers have run by the time the caller sees the result.
        /// </summary>
        public IReadOnlyList<IBoosterOfferItemView> ConsumeFreeItems()
        {
            Consumes++;
            ItemConsumed?.Invoke(_item!);
            AllItemsConsumed?.Invoke();
            return [_item!];
        }

        private sealed record Item(IBoosterOfferContentData? Content, RectTransform Rect) : IBoosterOfferItemView
        {
            public bool IsFree => true;
        }
    }
}
