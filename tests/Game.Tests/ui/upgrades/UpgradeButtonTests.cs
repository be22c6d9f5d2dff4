/*
 * Tests the upgrade button alone, without booting the whole game, by running it in a small
 * headless world with real vehicle data, balance and shop. ButtonRig sets up these parts and
 * builds a button for the Mass upgrade; FakeAds stands in for the ad service and is switched ready
 * or not by the test. A test makes the rig, creates a button, steps frames and clicks, then reads
 * the button's state, the balance and the vehicle's step. The rig owns the world and the vehicle
 * data and must be disposed.
 */
using Engine;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Tasks;
using Game.Tests.Support;
using Game.Tests.Vehicles.Service;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Store;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.Vehicles;

namespace Game.Tests.Ui.Upgrades;

public sealed class UpgradeButtonTests
{
    /// <summary>
    /// The first Mass step of BigFoot costs 100 coins, so 1000 pays for it and 50 does not. Polling
    /// is expected in just one row: an owned vehicle, too few coins and no ad ready, where an ad
    /// arriving later would change the state.
    /// </summary>
    public static TheoryData<string, int, bool, bool, UpgradeButton.State, bool> StateCases => new()
    {
        // vehicle, coins, ad ready, kind maxed, state, polling for an ad
        { "BigFoot", 1000, false, false, UpgradeButton.State.Enough, false },
        { "BigFoot", 50, false, false, UpgradeButton.State.NotEnough, true },
        { "BigFoot", 50, true, false, UpgradeButton.State.CanWatchAd, false },
        { "BigFoot", 1000, true, true, UpgradeButton.State.MaxTier, false },

        // An unowned vehicle while an ad is ready: no poll, which would only refresh into the same state again.
        { "Rammer", 1000, true, false, UpgradeButton.State.NotEnough, false },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void The_button_shows_the_state_the_balance_the_ad_and_the_step_give(string vehicle, int coins, bool adReady, bool maxed, UpgradeButton.State state, bool polling)
    {
        using var rig = new ButtonRig(coins, adReady);
        if (maxed)
        {
            // Step 2 is the last one for Mass on this vehicle, so setting it makes the kind maxed.
            rig.Service.SetTier(VehicleUpgradeType.Mass, 2, "BigFoot", default);
        }

        var button = rig.Button(vehicle);
        // Several frames run so that a poll that should not be there has time to start and be
        // counted.
        rig.Step(5);
        Assert.Equal(state, button.CurrentState);
        Assert.Equal(polling, button.IsPolling);
        if (!polling)
        {
            // The poll must never have started, which is stricter than having ended by now.
            Assert.Equal(0, button.AdChecksStarted);
        }

        // The offer is reported once when the ad state appears and not again on each of the five
        // frames.
        Assert.Equal(state == UpgradeButton.State.CanWatchAd ? 1 : 0, rig.Ads.OffersShown);
        Assert.True(button.Visuals.CanBuyObject!.ActiveSelf == (state == UpgradeButton.State.Enough));
    }

    [Fact]
    public void A_click_buys_the_next_step_with_coins_and_when_short_of_them_by_a_watched_ad()
    {
        using var rig = new ButtonRig(coins: 120, adReady: false);
        var button = rig.Button("BigFoot");
        rig.Step();
        rig.Click(button);
        // 120 coins less the price of 100 leave 20, too few for the next step.
        Assert.Equal((1, 20), (rig.Service.GetCurrentTier(VehicleUpgradeType.Mass, "BigFoot"), rig.Balance.Count));
        Assert.Equal(UpgradeButton.State.NotEnough, button.CurrentState);
        Assert.True(button.IsPolling);

        // The ad comes ready: the poll refreshes the button into its ad state and ends.
        rig.Ads.Ready = true;
        // Two frames are enough for the poll to notice the ad.
        rig.Step(2);
        Assert.Equal(UpgradeButton.State.CanWatchAd, button.CurrentState);
        Assert.False(button.IsPolling);
        rig.Click(button);
        // The step is paid by the ad, so the 20 coins stay; it is also the last step, which puts
        // the button in its maxed state.
        Assert.Equal((2, 20), (rig.Service.GetCurrentTier(VehicleUpgradeType.Mass, "BigFoot"), rig.Balance.Count));
        Assert.Equal(UpgradeButton.State.MaxTier, button.CurrentState);
    }

    [Fact]
    public void A_destroyed_button_stops_polling_and_follows_nothing()
    {
        using var rig = new ButtonRig(coins: 0, adReady: false);
        var button = rig.Button("BigFoot");
        rig.Step();
        Assert.True(button.IsPolling);
        GameObject.Destroy(button.GameObject);
        // The frame after Destroy lets the removal take effect before polling is checked.
        rig.Step();
        Assert.False(button.IsPolling);
        rig.Ads.Ready = true;
        // Either the ready ad or the 500 coins would change the state of a live button; staying at
        // NotEnough shows that neither reaches the destroyed one.
        rig.Balance.Add(500);
        rig.Step(3);
        Assert.Equal(UpgradeButton.State.NotEnough, button.CurrentState);
    }

    /// <summary>
    /// The rows are too few coins, a maxed kind and a click that buys. The last value is 1 for a
    /// refusal and 0 for a purchase, so 1 - refusals is the expected number of purchase effects.
    /// </summary>
    [Theory]
    [InlineData(50, false, 1)]
    [InlineData(1000, true, 1)]
    [InlineData(1000, false, 0)]
    public void A_refused_click_shakes_the_button_with_the_deny_sound_and_a_bought_step_punches_it_with_its_burst(int coins, bool maxed, int refusals)
    {
        using var rig = new ButtonRig(coins, adReady: false);
        if (maxed)
        {
            rig.Service.SetTier(VehicleUpgradeType.Mass, 2, "BigFoot", default);
        }

        var button = rig.Button("BigFoot");
        var face = button.GameObject;
        var fail = new GameObject("Fail", face.Transform, rig.World).AddComponent<UpgradeButtonAnimation>();
        fail.Kind = UpgradeButtonAnimation.Move.Shake;
        fail.Strength = 8f;
        button.FailAnimations.Add(fail);
        var buy = new GameObject("Buy look", face.Transform, rig.World).AddComponent<UpgradeButtonAnimation>();
        button.BuyAnimations.Add(buy);
        var burst = new GameObject("Burst", face.Transform, rig.World);
        var bursts = 0;
        // The handler is attached after AddComponent, so an enable raised while the component is
        // being added is not counted.
        burst.AddComponent<EnableCounter>().SwitchedOn += () => bursts++;
        button.UpgradeUIParticles = burst;
        button.ShowFailWindow = true;
        rig.Step();
        // The step before the click is the base, as the maxed row begins at 2: it expects 2 + 1 -
        // 1 = 2, and the buying row 0 + 1 - 0 = 1.
        var step = rig.Service.GetCurrentTier(VehicleUpgradeType.Mass, "BigFoot");

        rig.Click(button);
        Assert.Equal(refusals, fail.Plays);
        Assert.Equal(refusals, rig.Audio.Count(Halvrick.Sound.SoundIds.EVENTS.UI_DENY));
        Assert.Equal(1 - refusals, buy.Plays);
        Assert.Equal(1 - refusals, bursts);
        Assert.Equal(step + 1 - refusals, rig.Service.GetCurrentTier(VehicleUpgradeType.Mass, "BigFoot"));

        // Without a window provider no popup can come, so nothing holds the clicks back.
        Assert.False(button.IsBlocked);
        // Half a second is enough for the moves to end; both must leave their object at rest, the
        // shake at position zero and the punch at scale one.
        rig.Step(30);
        Assert.False(fail.IsPlaying);
        Assert.Equal(System.Numerics.Vector3.Zero, fail.Transform.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, buy.Transform.LocalScale);
    }

    /// <summary>
    /// 0 of 10 is lifted to 0.032 so that a sliver of the bar stays visible, 5 of 10 is the plain
    /// share, and 0 of 0 gives 1 without a division.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(0, 10, 0.032f)]
    [InlineData(5, 10, 0.5f)]
    [InlineData(10, 10, 1f)]
    public void The_overall_fill_never_reads_empty_and_a_vehicle_with_no_steps_reads_full(int count, int total, float fill) =>
        Assert.Equal(fill, VehicleUpgradeFill.For(count, total));

    /// <summary>
    /// Turns OnEnable into an event, so a test can count how often an object is switched on.
    /// </summary>
    private sealed class EnableCounter : Behaviour
    {
        public event Action? SwitchedOn;

        protected override void OnEnable() => SwitchedOn?.Invoke();
    }

    /// <summary>
    /// Holds the surroundings of one button: vehicle data, coin balance, fake ads, recorded sounds
    /// and a world to step.
    /// </summary>
    private sealed class ButtonRig : IDisposable
    {
        private readonly VehiclesRig _vehicles = new();

        public ButtonRig(int coins, bool adReady)
        {
            Service = _vehicles.Start();
            // Only BigFoot is made owned here; the unowned case relies on Rammer being left alone.
            Service.SetVehicleOwned("BigFoot", true, default);
            Balance = PlayerSoftCurrencyData.Get();
            Balance.Set(coins);
            Ads.Ready = adReady;
            World = EngineSetup.CreateWorld(new HeadlessPlatform());
            World.MakeCurrent();
        }

        public World World { get; }

        public VehicleDataProvider Service { get; }

        public PlayerSoftCurrencyData Balance { get; }

        public FakeAds Ads { get; } = new();

        public Game.Tests.UI.RecordingAudio Audio { get; } = new();

        public UpgradeButton Button(string vehicleId)
        {
            var go = new GameObject("Upgrade", null, World);
            // The object is inactive while it is wired, so the button is not enabled before its
            // visuals and services are in place.
            go.SetActive(false);
            var button = go.AddComponent<UpgradeButton>();
            button.VehicleUpgrade = VehicleUpgradeType.Mass;
            button.Visuals.CanBuyObject = new GameObject("Buy", go.Transform, World);
            button.Visuals.CanNotBuyObject = new GameObject("Short", go.Transform, World);
            button.Visuals.CanWatchAdToBuyObject = new GameObject("Ad", go.Transform, World);
            button.Visuals.MaxTierObject = new GameObject("Max", go.Transform, World);
            // The shop, the ad buyer and the button share the same balance and ads, so a purchase
            // or a change made by a test is seen by all of them.
            button.Construct(Service, new BasicShop(Balance), new TierAdBuyer(Ads), Ads, Balance, audio: Audio);
            go.SetActive(true);
            button.SetVehicleId(vehicleId);
            return button;
        }

        /// <summary>
        /// Frames are 1/60 s long, so Step(30) is half a second of play.
        /// </summary>
        public void Step(int frames = 1) => World.FramesSettled(frames, 1f / 60f);

        /// <summary>A click as the UI delivers it, on the frame loop, so the routines it starts come back to the loop.</summary>
        public void Click(UpgradeButton button)
        {
            using (FrameScheduler.Of(World).EnterContext())
            {
                button.OnClick();
            }
        }

        /// <summary>
        /// The world goes first, so its objects are gone before the vehicle data they use is torn
        /// down.
        /// </summary>
        public void Dispose()
        {
            World.Dispose();
            _vehicles.Dispose();
        }
    }

    /// <summary>
    /// An ad service without waiting: the test sets whether a rewarded ad is ready, offers are only
    /// counted, and ads end within the call that shows them.
    /// </summary>
    internal sealed class FakeAds : IAdsService
    {
        public event Action<EAdPlacement>? RewardedShown;

        public bool Ready { get; set; }

        public int OffersShown { get; private set; }

        public void ToggleBannerAd(bool isShow)
        {
        }

        public void ShowInterstitial(Action? onAdViewAttemptCompleted) => onAdViewAttemptCompleted?.Invoke();

        /// <summary>
        /// The answer is the same for all placements.
        /// </summary>
        public bool IsRewardedReady(EAdPlacement placement) => Ready;

        public bool IsInterstitialReady(EAdPlacement placement) => false;

        public void OnRewardOfferShow(EAdPlacement placement, string extraData) => OffersShown++;

        /// <summary>
        /// Raises the shown event first and then reports the ad as viewed, both before returning,
        /// so a click that watches an ad has its result at once. Ready is not consulted here.
        /// </summary>
        public void ShowRewarded(Action<EAdViewResult>? onAdViewAttemptCompleted, EAdPlacement placement)
        {
            RewardedShown?.Invoke(placement);
            onAdViewAttemptCompleted?.Invoke(EAdViewResult.Viewed);
        }

        public void SetBannerActive(bool active)
        {
        }

        public void SetInterstitialsActive(bool active)
        {
        }
    }
}
