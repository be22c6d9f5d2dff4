/*
 * Boots the whole game headless for a player seeded through the preference store, then steps its
 * world frame by frame until an ad, a screen or a command reaches the expected state. Boot must
 * come first, since it writes the record the game starts from. Input and commands are issued
 * inside the frame scheduler's context, and their effects then play out as frames are stepped. Ads
 * and purchases appear as cards on the publisher, which the tests answer like a player.
 */
using Autofac;
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Engine.Tasks;
using Game.Testing;
using Halvrick;
using Halvrick.Commands;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Commands;
using Halvrick.Inputs;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Store;
using Halvrick.Sound;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.Meta;

/// <summary>The meta-game's services in the real game, headless, for players at different points of their road.</summary>
public sealed class MetaInPlayTests : IDisposable
{
    /// <summary>
    /// The same step is used for the boot options and for the stepping, so game time and test time
    /// advance alike.
    /// </summary>
    private const float Frame = 1f / 30f;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-meta-").FullName;
    /// <summary>
    /// Kept outside the game so that a test can seed it before the boot and read the saved records
    /// afterwards.
    /// </summary>
    private readonly InMemoryPreferenceStore _store = new();
    private HeadlessGame? _game;

    public void Dispose()
    {
        // The game goes first because it uses the folder as its data folder. It is null when a
        // test failed before or during the boot.
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The race run in the test adds to the seeded count: 9 becomes 10 and opens the races gate,
    /// while 8 becomes 9 and does not. The row with 1 finished level has enough races but too few
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(2, 8, false, false)]
    [InlineData(1, 9, true, false)]
    [InlineData(2, 9, true, true)]
    public void The_restart_interstitial_comes_only_past_the_races_and_levels_of_a_new_player_with_the_sound_off_while_it_is_up(
        int finished, int races, bool closeByHand, bool shows)
    {
        var game = Boot(finished, races);
        Launch(game);

        // Left standing, the race ends by itself; with the gates open the restart waits for the ad card.
        var ads = game.Publisher.Ads;
        var levels = game.Project.Container.Resolve<Halvrick.PlayerDataSystem.LevelsPlayerData>();
        // Ends on whichever comes first, an ad or a restart without one. The tries count must have
        // passed its seeded value, so a start screen from before the race is not taken for the
        // restart.
        Assert.True(game.World.StepUntil(() => ads.CurrentAd is not null || (levels.TotalTriesCount > races && IsShowing<StartScreenUIWindow>(game)), 30f, Frame));
        Assert.Equal(shows, ads.CurrentAd is not null);
        if (!shows)
        {
            Assert.NotEqual(SoundIds.STATES.ST_MUTE_ALL.STATE.MUTE_ALL_ON, MuteAll(game));
            return;
        }

        var card = ads.CurrentAd!;
        Assert.Equal("ad_interstitial_levels", card.Placement);
        Assert.Equal(SoundIds.STATES.ST_MUTE_ALL.STATE.MUTE_ALL_ON, MuteAll(game));
        // The start screen stays away while the card is up, which shows that the restart waits for
        // the ad.
        Assert.False(IsShowing<StartScreenUIWindow>(game));
        // The card is closed by hand only after its countdown has finished, and Close must then
        // report success.
        Assert.True(game.World.StepUntil(() => card.CountdownFinished, 5f, Frame));
        if (closeByHand)
        {
            Assert.True(card.Close());
        }

        // A card nobody answers closes itself; either way the race restarts and the sound comes back.
        Assert.True(game.World.StepUntil(() => IsShowing<StartScreenUIWindow>(game) && !Flow(game).IsRaceFinished, 20f, Frame));
        Assert.True(card.IsFinished);
        Assert.Equal(SoundIds.STATES.ST_MUTE_ALL.STATE.MUTE_ALL_OFF, MuteAll(game));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void Next_shows_the_level_interstitial_only_past_the_races_of_a_new_player(int races, bool shows)
    {
        // No race is run here, so the seeded count is the one tested: 9 is too few and 10 is
        // enough.
        var game = Boot(finished: 2, races);
        var seen = false;
        Task next;
        // The command is started inside the scheduler's context and not awaited, since its
        // continuations need the frames stepped below.
        using (FrameScheduler.Of(game.World).EnterContext())
        {
            next = game.Project.Container.Resolve<CommandExecutor>().ExecuteAsync<LoadNextLevelCommand>();
        }

        Assert.True(game.World.StepUntil(
            () =>
            {
                // The flag is latched on each check, because the card is already gone when the
                // wait ends.
                seen |= game.Publisher.Ads.CurrentAd is not null;
                // Nobody answers the card here, so waiting for it to vanish also relies on its
                // closing itself.
                return next.IsCompleted && game.Publisher.Ads.CurrentAd is null;
            },
            30f,
            Frame));
        Assert.Equal(shows, seen);
        // A failed or cancelled task also counts as completed, so success is checked separately.
        Assert.True(next.IsCompletedSuccessfully);
    }

    [Fact]
    public void An_offer_starts_at_the_level_its_restrictions_name_and_a_bought_no_ads_stops_the_ads_for_good()
    {
        var game = Boot(finished: 2, races: 12);
        var offers = game.Project.Container.Resolve<OffersController>();
        // The boot alone must have started this offer; nothing in the test asks for it.
        var noAds = offers.FindOfferData("NoAds")!;
        Assert.Equal(EOfferStatus.Active, noAds.Status);
        Assert.NotEqual(EOfferStatus.Active, offers.FindOfferData("Tank")!.Status);
        Assert.Contains("\"Id\":\"NoAds\"", _store.GetString("PlayerData_OffersSaveData"), StringComparison.Ordinal);
        Assert.True(game.Publisher.Ads.IsBannerVisible);

        // Starts as null so that a callback that never came can be told from a refused purchase.
        bool? bought = null;
        game.Project.Container.Resolve<ProductPurchaser>().Buy(noAds.Def.Product!, b => bought = b);
        var card = game.Publisher.Purchases.CurrentCard!;
        Assert.Contains("2.99 USD", card.Body, StringComparison.Ordinal);
        // The first choice confirms the purchase, and its effects are checked straight away
        // without stepping a frame.
        card.Choose(0);

        Assert.True(bought);
        Assert.Equal(EOfferStatus.Finished, noAds.Status);
        Assert.False(game.Publisher.Ads.IsBannerVisible);
        Assert.False(game.Project.Container.Resolve<Halvrick.Meta.Ads.IAdsService>().IsInterstitialReady(Halvrick.Meta.Ads.EAdPlacement.InterstitialLevels));
        // Validating and starting offers again must not bring the bought offer back.
        offers.ValidateOffers();
        offers.TryStartOffers(true);
        Assert.NotEqual(EOfferStatus.Active, noAds.Status);
    }

    /// <summary>
    /// Looks the current level up on each call, so a wait polling it follows a level that is
    /// replaced meanwhile.
    /// </summary>
    private static LevelFlowManager Flow(GameBootstrap game) => game.Project.Container.Resolve<LevelChanger>().CurrentLevel!.FlowManager;

    private static bool IsShowing<T>(GameBootstrap game)
        where T : UIWindowBase => game.Project.Container.Resolve<UIWindowsProvider>().TryGetShowingWindow<T>(out _);

    private static uint MuteAll(GameBootstrap game) => SoundEngine.Of(game.World).GetState(SoundIds.STATES.ST_MUTE_ALL.GROUP);

    private static void Launch(GameBootstrap game)
    {
        using (FrameScheduler.Of(game.World).EnterContext())
        {
            // A pointer press handed straight to the click handler stands for the player's tap
            // that launches the vehicle.
            game.Project.Container.Resolve<InputClickHandler>().OnPointerDown(new Engine.UI.PointerEventData(0));
        }

        game.World.Frames(2, Frame);
    }

    /// <summary>The game started for a player with so many finished levels and races behind them.</summary>
    private GameBootstrap Boot(int finished, int races)
    {
        // The record must be in the store before the game boots. Boot(2, 9) writes 2 as the
        // current index, the backup index and the finished count, and 9 as the tries.
        _store.SetString("PlayerData_LevelsPlayerData", $"{{\"CurrentLevelIndex\":{finished},\"BackupLevelIndex\":{finished},\"FinishedLevelsCount\":{finished},\"TotalTriesCount\":{races}}}");
        // Held in the field so that Dispose shuts the game down even when an assertion fails.
        _game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = _store, DataFolder = _folder, FrameSeconds = Frame });
        return _game.Game;
    }
}
