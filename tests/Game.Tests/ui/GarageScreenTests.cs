/*
 * Drives the garage screen, built from its template in a headless world, and checks its cards,
 * specifications, rewarded coins, purchase and label fitting. A test makes a ScreenRig, changes
 * the service, balance, stored record or clock where needed, and then calls Show, which
 * instantiates a screen and lets a second of game time pass. After that it calls the screen's own
 * handlers and reads both the widgets and the player records. The rig's container hands the screen
 * the same service, balance, garage record, ads and clock that the tests hold, so state must be
 * set before Show when the first build is under test.
 */
using Autofac;
using Engine;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Di;
using Game.Tests.Support;
using Game.Tests.Ui.Upgrades;
using Game.Tests.Vehicles.Service;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Store;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UI;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Garage;

namespace Game.Tests.UI;

/// <summary>The garage screen on its own: its cards, its specification rows and its rewarded coins with their cooldown.</summary>
public sealed class GarageScreenTests
{
    /// <summary>
    /// The catalogue lists Scout first, yet the two owned vehicles are expected before it, so the
    /// cards can't simply follow the catalogue. Clicking goes straight to each card's handler, and
    /// its effect is read back from the vehicle service.
    /// </summary>
    [Fact]
    public void Unlocked_cards_come_first_in_catalogue_order_a_locked_card_takes_no_click_and_an_owned_one_becomes_current()
    {
        using var rig = new ScreenRig();
        var screen = rig.Show();

        // Scout is unowned and not maxed: locked, after the owned ones; Secret is not on offer: no card.
        Assert.Equal(["BigFoot", "Rammer", "Scout", null], screen.VehicleItems.Select(c => c.VehicleId));
        // The fourth card carries no vehicle id and counts as locked, like Scout.
        Assert.Equal([false, false, true, true], screen.VehicleItems.Select(c => c.IsLocked));
        // The sibling index decides where a card stands in the hierarchy, so it is checked apart
        // from the order of the list.
        Assert.Equal([0, 1, 2, 3], screen.VehicleItems.Select(c => c.Transform.GetSiblingIndex()));
        var scout = screen.VehicleItems[2];
        Assert.True(scout.BlockedState!.ActiveSelf);
        // A red channel of nought is the sign that a locked vehicle's icon is darkened.
        Assert.Equal(0f, scout.Icon!.Color.R);

        scout.OnClick();
        Assert.Equal("BigFoot", rig.Service.GetCurrentVehicleConfig()!.Id);

        screen.VehicleItems[1].OnClick();
        Assert.Equal("Rammer", rig.Service.GetCurrentVehicleConfig()!.Id);
        Assert.Equal("Rammer", screen.VehicleTitleText!.Value);
        Assert.True(screen.VehicleItems[1].SelectedState!.ActiveSelf);
        Assert.False(screen.VehicleItems[0].SelectedState!.ActiveSelf);

        // Rammer's first tier lists only its mass: the other rows go.
        var rows = screen.SpecPanel!.SpecsByType;
        Assert.True(rows[VehicleUpgradeType.Mass].Row!.ActiveSelf);
        Assert.Equal(1f, rows[VehicleUpgradeType.Mass].Value);
        Assert.False(rows[VehicleUpgradeType.Speed].Row!.ActiveSelf);
        Assert.False(rows[VehicleUpgradeType.Acceleration].Row!.ActiveSelf);
        Assert.Equal([true, false, false, false], screen.Stars.Select(s => s.ActiveSelf));
    }

    public static TheoryData<GarageScreenUIWindow.Mode, bool> CooldownCases => new()
    {
        // mode, whether the cooldown is timed (stored and over after a minute)
        { GarageScreenUIWindow.Mode.AnyCar, true },
        { GarageScreenUIWindow.Mode.CarByCar, false },
        { GarageScreenUIWindow.Mode.Disabled, false },
    };

    /// <summary>
    /// The mode reaches the screen as a remote value. In each mode the second grant hides the
    /// button, but only the timed one stores an end time, clears the count again and brings the
    /// button back while the same screen stays up.
    /// </summary>
    [Theory]
    [MemberData(nameof(CooldownCases))]
    public void Two_rewarded_grants_hide_the_button_for_a_minute_when_any_car_may_be_chosen_and_until_the_next_show_otherwise(GarageScreenUIWindow.Mode mode, bool timed)
    {
        using var rig = new ScreenRig(mode);
        var screen = rig.Show();
        Assert.True(screen.RewardedButton!.ActiveSelf);
        // This count is read again at the end of the test and must still be 1: neither the grants
        // nor the button's return may count as a new offer.
        Assert.Equal(1, rig.Ads.OffersShown);

        screen.GetRewarded();
        Assert.True(screen.RewardedButton.ActiveSelf);
        // One grant adds the configured 150 coins and counts 1 without starting a cooldown, so the
        // stored time is still 0.
        Assert.Equal((150, 1, 0L), (rig.Balance.Count, rig.GarageData.RewardsCount, rig.GarageData.NextAvailableTime));

        screen.GetRewarded();
        Assert.False(screen.RewardedButton.ActiveSelf);
        Assert.Equal((300, 2), (rig.Balance.Count, rig.GarageData.RewardsCount));
        // GetRewarded doesn't move the fake clock, so Now is still the moment of the second grant
        // and the sum can be compared exactly.
        Assert.Equal(timed ? rig.Clock.Now + GarageScreenUIWindow.DelayMs : 0L, rig.GarageData.NextAvailableTime);

        rig.Run(61f);
        Assert.Equal(timed, screen.RewardedButton.ActiveSelf);
        // When the cooldown ends the count goes back to 0, which opens the way to two more grants.
        // Without a timed cooldown it stays at 2 and the button stays hidden.
        Assert.Equal(timed ? 0 : 2, rig.GarageData.RewardsCount);
        Assert.Equal(1, rig.Ads.OffersShown);
    }

    /// <summary>
    /// The end time is compared with the wall clock, which moves 16 ms a frame. Show takes 60
    /// frames and Run(29) takes 1740, together 28,800 ms, so the stored 30,000 ms aren't over yet.
    /// Run(2) adds 1,920 ms and reaches 30,720, past the end.
    /// </summary>
    [Fact]
    public void A_stored_cooldown_hides_the_button_at_the_show_until_it_is_over()
    {
        using var rig = new ScreenRig();
        // Both values must be in the record before Show, because the test is about a cooldown
        // found at the show and not one begun on the screen.
        rig.GarageData.NextAvailableTime = rig.Clock.Now + 30000;
        rig.GarageData.RewardsCount = 2;
        var screen = rig.Show();
        Assert.False(screen.RewardedButton!.ActiveSelf);
        rig.Run(29f);
        Assert.False(screen.RewardedButton.ActiveSelf);
        rig.Run(2f);
        Assert.True(screen.RewardedButton.ActiveSelf);
        Assert.Equal(0, rig.GarageData.RewardsCount);
    }

    /// <summary>
    /// The real balance rises at once, while the displayed one waits for the flying coins. With no
    /// coins to fly nothing would bring it up later, so it must already match straight after the
    /// grant.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_shown_balance_comes_back_to_the_real_one_after_a_grant_with_or_without_coins_to_fly(int coins)
    {
        using var rig = new ScreenRig(animationCount: coins);
        var screen = rig.Show();
        screen.GetRewarded();
        Assert.Equal(150, rig.Balance.Count);
        if (coins > 0)
        {
            // Still the old figure: the coins have only just set off, and three seconds are enough
            // for them to land.
            Assert.Equal(0, rig.Balance.DisplayCount);
            rig.Run(3f);
        }

        Assert.Equal(150, rig.Balance.DisplayCount);
    }

    /// <summary>
    /// The two cases stand on either side of Scout's price of 900: 899 coins leave ownership,
    /// balance and combat power as they were, and 900 buy it and leave 0.
    /// </summary>
    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    public void The_buy_button_buys_the_shown_vehicle_with_coins_and_with_too_few_changes_nothing(int coins, bool bought)
    {
        using var rig = new ScreenRig();
        // A vehicle may be current without being owned, and this is how the screen comes to show
        // Scout with its price.
        rig.Service.SetCurrentVehicle("Scout");
        rig.Balance.Set(coins);
        var screen = rig.Show();
        var buy = screen.BuyButton!.GetComponent<AnimatedButton>()!;
        Assert.True(screen.BuyButton.ActiveSelf);
        Assert.Equal("900", screen.PriceText!.Value);
        // Taken before the purchase, so that the gain can be compared with Scout's base power of 5
        // whatever the owned vehicles add up to.
        var power = rig.Cars.CombatPower;

        // The purchase hangs on the end of the button's click animation, so the test calls that
        // callback directly instead of waiting for the animation.
        buy.OnClickAnimationCompletedCallbeck();
        Assert.Equal(bought, rig.Service.IsVehicleOwned("Scout"));
        Assert.Equal(bought ? 0 : coins, rig.Balance.Count);
        Assert.Equal(!bought, screen.BuyButton.ActiveSelf);
        Assert.Equal(bought ? power + 5 : power, rig.Cars.CombatPower);
        Assert.Equal("Scout", rig.Service.GetCurrentVehicleConfig()!.Id);

        // Bought, its card unlocks at the next show; short of coins it stays locked and takes no click.
        screen = rig.Show();
        // The card is looked up on the new screen, as the second Show built another set of cards
        // from the template.
        var card = screen.VehicleItems.Single(c => c.VehicleId == "Scout");
        Assert.Equal(!bought, card.IsLocked);
    }

    /// <summary>Each language the game ships, by its texts' file.</summary>
    public static TheoryData<string> ShippedLanguages => [.. Directory.GetFiles(TextsFolder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order()];

    /// <summary>
    /// The texts are read from the test's output folder. Each JSON file there becomes a case of its
    /// own, so a language added to the folder is tested without a change here.
    /// </summary>
    private static string TextsFolder => Path.Combine(AppContext.BaseDirectory, "content", "texts");

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void A_long_title_and_the_locked_label_are_drawn_small_enough_to_stay_on_the_card_clear_of_each_other_and_the_stars(string language)
    {
        using var rig = new ScreenRig();
        // A text file whose name isn't a known language code fails here, before a screen is built.
        Assert.True(Publisher.SdkLanguages.TryParseCode(language, out var sdkLanguage));
        var texts = new Publisher.LocalLocalization(TextsFolder, store: null, sdkLanguage);
        // The localization has to be installed in the world before Show, so that the labels get
        // their words, and are fitted to them, during the screen's first second.
        Halvrick.Localization.LocalizationModule.Install(rig.World, texts);
        var screen = rig.Show();
        var scout = screen.VehicleItems.Single(c => c.VehicleId == "Scout");
        Assert.True(scout.IsLocked);
        var title = scout.Title!;
        Assert.Equal("Juggernaut Scout", title.Value);
        Assert.True(title.FontSize < 28f, $"the long title kept its size {title.FontSize}");
        // The lower bound of 1 keeps an empty label from passing as one that fits.
        Assert.InRange(title.PreferredWidth, 1f, title.RectTransform.Rect.Width);

        // The language's own word, not the English one, and narrow enough for its label.
        var locked = scout.LockedText!;
        // The expected word is read straight from the JSON, past the localization class, so a
        // fallback to another language would show up as a difference.
        var word = (string)Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(TextsFolder, language + ".json")))["locked"]!;
        Assert.Equal(word, locked.Value);
        Assert.True(language == "en" || word != "Locked", $"{language} ships the English word");
        Assert.InRange(locked.PreferredWidth, 1f, locked.RectTransform.Rect.Width);

        var card = Bounds(scout.GetComponent<Engine.UI.RectTransform>()!);
        var titleBox = Bounds(title.RectTransform);
        var lockedBox = Bounds(locked.RectTransform);
        Assert.True(Inside(titleBox, card) && Inside(lockedBox, card), "a label runs past the card's edge");
        Assert.False(Overlap(lockedBox, titleBox), "\"Locked\" lies over the title");
        foreach (var star in scout.Stars)
        {
            Assert.False(Overlap(lockedBox, Bounds(star.GetComponent<Engine.UI.RectTransform>()!)), "\"Locked\" lies over a star");
        }

        // A short title keeps the size it was made with.
        Assert.Equal(28f, screen.VehicleItems.Single(c => c.VehicleId == "Rammer").Title!.FontSize);
    }

    /// <summary>
    /// Fitting has to start from the label's first size at each change of text. If it started from
    /// the size last fitted, the label would stay small after going from the long Russian word back
    /// to the short English one.
    /// </summary>
    [Fact]
    public void A_change_of_language_fits_the_new_word_for_locked_and_the_old_size_comes_back_with_a_short_one()
    {
        using var rig = new ScreenRig();
        var texts = new Publisher.LocalLocalization(TextsFolder, store: null, Publisher.SdkLanguage.English);
        Halvrick.Localization.LocalizationModule.Install(rig.World, texts);
        var locked = rig.Show().VehicleItems.Single(c => c.VehicleId == "Scout").LockedText!;
        var size = locked.FontSize;

        texts.ChangeLanguage(Publisher.SdkLanguage.Russian);
        Assert.Equal("Заблокировано", locked.Value);
        Assert.True(locked.FontSize < size, $"the long word kept the size {locked.FontSize}");
        Assert.InRange(locked.PreferredWidth, 1f, locked.RectTransform.Rect.Width);

        texts.ChangeLanguage(Publisher.SdkLanguage.English);
        Assert.Equal("Locked", locked.Value);
        Assert.Equal(size, locked.FontSize);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so for a rectangle that isn't turned they give its
    /// least and greatest x and y in world space.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Bounds(Engine.UI.RectTransform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// Half a unit of overhang is allowed on each side, so rounding in the layout doesn't fail the
    /// test: an inner edge at 100.4 still counts as inside an outer edge at 100.
    /// </summary>
    private static bool Inside((float MinX, float MinY, float MaxX, float MaxY) inner, (float MinX, float MinY, float MaxX, float MaxY) outer) =>
        inner.MinX >= outer.MinX - 0.5f && inner.MaxX <= outer.MaxX + 0.5f && inner.MinY >= outer.MinY - 0.5f && inner.MaxY <= outer.MaxY + 0.5f;

    /// <summary>
    /// Boxes must share more than half a unit on both axes to overlap. With x from 0 to 10 and from
    /// 9.6 to 20, 9.6 is not below 9.5, so they count as clear of each other.
    /// </summary>
    private static bool Overlap((float MinX, float MinY, float MaxX, float MaxY) a, (float MinX, float MinY, float MaxX, float MaxY) b) =>
        a.MinX < b.MaxX - 0.5f && b.MinX < a.MaxX - 0.5f && a.MinY < b.MaxY - 0.5f && b.MinY < a.MaxY - 0.5f;

    /// <summary>
    /// A show with null parameters still writes the current vehicle's title, but makes no cards and
    /// starts no polling.
    /// </summary>
    [Fact]
    public void Shown_without_its_parameters_the_screen_builds_nothing_and_follows_nothing()
    {
        using var rig = new ScreenRig();
        var screen = rig.Show(withParameters: false);
        Assert.Empty(screen.VehicleItems);
        Assert.False(screen.IsPolling);
        Assert.Equal("Big Foot", screen.VehicleTitleText!.Value);
    }

    private sealed class FakeClock : TimeProvider
    {
        /// <summary>
        /// Unix time in milliseconds. It starts far above 0, so a stored end time of 0 lies in the
        /// past and means no cooldown.
        /// </summary>
        public long Now { get; set; } = 1_800_000_000_000L;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Now);
    }

    private sealed class ScreenRig : IDisposable
    {
        /// <summary>
        /// Tests rely on these figures: Scout's price of 900 and power of 5, its long title,
        /// Rammer's mass-only first tier, and Secret being kept off offer. Changing one means
        /// changing the expectations too.
        /// </summary>
        private readonly VehiclesRig _vehicles = new(() => new VehiclesData
        {
            CarConfigs =
            [
                WithTitle(TestCatalogue.Vehicle("Scout", price: 900, basePower: 5, maxSpeed: 20f, TestCatalogue.Tier(2f, TestCatalogue.List(VehicleUpgradeType.Mass, 0, 50))), "Juggernaut Scout"),
                WithTitle(TestCatalogue.Vehicle("BigFoot", price: 0, basePower: 10, maxSpeed: 24f, TestCatalogue.Tier(3f, TestCatalogue.List(VehicleUpgradeType.Mass, 0, 100), TestCatalogue.List(VehicleUpgradeType.Speed, 0, 80))), "Big Foot"),
                TestCatalogue.Vehicle("Rammer", price: 1500, basePower: 20, maxSpeed: 30f, TestCatalogue.Tier(2.5f, TestCatalogue.List(VehicleUpgradeType.Mass, 0, 50)), TestCatalogue.Tier(3f, TestCatalogue.List(VehicleUpgradeType.Mass, 0, 50))),
                Hidden(TestCatalogue.Vehicle("Secret", price: 100, basePower: 5, maxSpeed: 20f, TestCatalogue.Tier(2f, TestCatalogue.List(VehicleUpgradeType.Mass, 0, 50)))),
            ],
        })
        { MoreRecords = [typeof(GaragePlayerData)] };

        private readonly IContainer _container;

        /// <summary>
        /// The service is started and given its owned and current vehicles before the screen's
        /// container is built. Ads and Clock are property initializers, so they already exist when
        /// this body registers them.
        /// </summary>
        public ScreenRig(GarageScreenUIWindow.Mode mode = GarageScreenUIWindow.Mode.AnyCar, int animationCount = 10)
        {
            Service = _vehicles.Start();
            Service.SetVehicleOwned("BigFoot", true, default);
            Service.SetVehicleOwned("Rammer", true, default);
            Service.SetCurrentVehicle("BigFoot");
            Balance = PlayerSoftCurrencyData.Get();
            GarageData = GaragePlayerData.Get();
            Cars = PlayerCarsData.Get();
            World = EngineSetup.CreateWorld(new HeadlessPlatform());
            World.MakeCurrent();
            var remote = new FakeRemote();
            // Remote values are text, so the mode is sent as its number, written the same way
            // under any culture.
            remote.Values["garage_mode"] = ((int)mode).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var builder = new ContainerBuilder();
            builder.RegisterInstance(Service);
            builder.RegisterInstance(Balance);
            builder.RegisterInstance(GarageData);
            builder.RegisterInstance(new BasicShop(Balance));
            builder.RegisterInstance(Ads).As<IAdsService>();
            builder.RegisterInstance(remote).As<IRemoteGameConfigProvider>();
            builder.RegisterInstance(new GarageConfig { RewardedCount = 150, RewardedAnimationCount = animationCount });
            builder.RegisterInstance(Clock).As<TimeProvider>();
            builder.RegisterInstance(World);
            builder.Register(c => new Instantiator(c.Resolve<ILifetimeScope>())).As<IInstantiator>();
            _container = builder.Build();
        }

        public World World { get; }

        public VehicleDataProvider Service { get; }

        public PlayerSoftCurrencyData Balance { get; }

        public GaragePlayerData GarageData { get; }

        public PlayerCarsData Cars { get; }

        /// <summary>
        /// Ready from the start, so a hidden rewarded button comes from the cooldown and not from a
        /// missing ad.
        /// </summary>
        public UpgradeButtonTests.FakeAds Ads { get; } = new() { Ready = true };

        public FakeClock Clock { get; } = new();

        /// <summary>
        /// Each call instantiates another screen and doesn't remove the one before. The second that
        /// passes lets the screen settle, and it also moves the fake clock by 960 ms, which tests
        /// with a stored time must count in.
        /// </summary>
        public GarageScreenUIWindow Show(bool withParameters = true)
        {
            var root = _container.Resolve<IInstantiator>().Instantiate(GarageScreenTemplate.Create(new UiSkin()));
            var screen = root.GetComponent<GarageScreenUIWindow>()!;
            screen.Show(withParameters ? new GarageScreenUIWindow.WindowParameters() : null);
            Run(1f);
            return screen;
        }

        /// <summary>Game time passes; the wall clock moves with it, as it would on the player's device.</summary>
        public void Run(float seconds)
        {
            var frames = (int)MathF.Round(seconds * 60f);
            for (var i = 0; i < frames; i++)
            {
                World.FramesSettled(1, 1f / 60f);
                // Whole-number division gives 16 ms a frame, so a second of game time moves the
                // clock 960 ms. The clock moves after the frame, so a frame sees the time at which
                // it began.
                Clock.Now += 1000L / 60L;
            }
        }

        /// <summary>
        /// Taken down in the reverse order of creation: the container goes before the world and the
        /// vehicle data that its services use.
        /// </summary>
        public void Dispose()
        {
            _container.Dispose();
            World.Dispose();
            _vehicles.Dispose();
        }

        /// <summary>
        /// Changes the given config and returns the same object, so that it can be used inside the
        /// catalogue's list.
        /// </summary>
        private static VehicleConfig WithTitle(VehicleConfig config, string title)
        {
            config.Title = title;
            return config;
        }

        private static VehicleConfig Hidden(VehicleConfig config)
        {
            config.IsNotAvailableByDefault = true;
            return config;
        }
    }
}
