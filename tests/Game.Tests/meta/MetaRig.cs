/*
 * Builds the meta-game's services by hand, without a container, so tests can change a player's
 * state and see how restrictions and rewards respond. The constructor wires them in dependency
 * order: records over a preference store, then the tracker, the vehicles and the processors that
 * use them all. The fakes for premium and bonuses are shared by the services that need them, so a
 * change made through one is seen by the others. Disposing the rig disposes its world.
 */
using Engine.Core;
using Engine.Storage;
using Game.Tests.Foundation.Remote;
using Game.Tests.Meta.Analytics;
using Game.Tests.Vehicles.Service;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Analytics;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Restrictions;
using Halvrick.Meta.Rewards;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.Meta;

/// <summary>
/// The meta-game's services built by hand over one player's records: the remote settings the test writes,
/// a small vehicle catalogue, a premium switch, a bonus stock and the recorded analytics.
/// </summary>
internal sealed class MetaRig : IDisposable
{
    public MetaRig(InMemoryPreferenceStore? store = null)
    {
        // Passing in a store used by an earlier rig lets a test start from the records saved
        // there.
        Store = store ?? new InMemoryPreferenceStore();
        World = new World();
        Records = PlayerDataProvider.Install(World, Store);
        (Remote, RemoteProvider) = FakeRemoteConfigSource.Create();
        // Marked as delivered before any consumer of the remote settings is built.
        Remote.IsDelivered = true;
        Levels = Records.GetPlayerDataByType<LevelsPlayerData>();
        Progress = Records.GetPlayerDataByType<LevelProgressData>();
        Soft = Records.GetPlayerDataByType<PlayerSoftCurrencyData>();
        AnalyticsData = Records.GetPlayerDataByType<AnalyticsPlayerData>();
        // Sdk and Bonuses are set already, because property initialisers run before the
        // constructor body.
        Tracker = new AnalyticsTracker(Sdk, Levels, AnalyticsData, Progress, Bonuses);
        // The currency record comes from the provider and not from a constructor call here, so it
        // gets the tracker afterwards, before any reward can be paid into it.
        Soft.Construct(Tracker);
        Cars = Records.GetPlayerDataByType<PlayerCarsData>();
        Vehicles = new VehicleDataProvider(TestCatalogue.Create(), Cars, new RemoteVehiclesConfigurator(RemoteProvider), Tracker);
        // Must come before the restriction and reward processors that are handed the vehicles.
        Vehicles.Initialize();
        NoAds = new NoAdsManager(Premium);
        Boosters = new BoostersRemoteConfigurator(RemoteProvider);
        Restrictions = new RestrictionsProcessor(
        [
            new FinishedLevelsRestrictionProcessor(Levels, Progress),
            new HasVehicleRestrictionProcessor(Vehicles),
            new HasNoAdsRestrictionProcessor(NoAds),
            new ShopAvailabilityRestrictionProcessor(Levels, RemoteProvider),
            new BonusAvailableRestrictionProcessor(Boosters, Bonuses),
            new ShowOnLevelInterstitialsRestrictionProcessor(Levels, NoAds, RemoteProvider),
        ]);
        Restrictions.Initialize();
        // The same bonus fake fills two parameters of the bonus processor, so the stock and the
        // recorded spends stay in one object.
        Rewards = new RewardsProcessor(
        [
            new SoftRewardProcessor(Soft),
            new VariableSoftRewardProcessor(Soft, Levels),
            new NoAdsRewardProcessor(NoAds),
            new VehicleRewardProcessor(Vehicles),
            new BonusRewardProcessor(Tracker, Boosters, Bonuses, Bonuses),
        ]);
    }

    public InMemoryPreferenceStore Store { get; }

    public World World { get; }

    public PlayerDataProvider Records { get; }

    public FakeRemoteConfigSource Remote { get; }

    public RemoteGameConfigProvider RemoteProvider { get; }

    public RecordingAnalyticsSdk Sdk { get; } = new();

    public FakePremium Premium { get; } = new();

    public FakeBonuses Bonuses { get; } = new();

    public LevelsPlayerData Levels { get; }

    public LevelProgressData Progress { get; }

    public PlayerSoftCurrencyData Soft { get; }

    public PlayerCarsData Cars { get; }

    public AnalyticsPlayerData AnalyticsData { get; }

    public AnalyticsTracker Tracker { get; }

    public VehicleDataProvider Vehicles { get; }

    public NoAdsManager NoAds { get; }

    public BoostersRemoteConfigurator Boosters { get; }

    public RestrictionsProcessor Restrictions { get; }

    public RewardsProcessor Rewards { get; }

    /// <summary>
    /// Raises only the count in the levels record. The bonus fake has its own FinishedLevels: after
    /// FinishLevels(3) that is still 0 and the shield stays closed until the test sets it. A count
    /// of zero does nothing.
    /// </summary>
    public void FinishLevels(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Levels.IncreaseFinishedLevelsCount();
        }
    }

    public void Dispose() => World.Dispose();

    internal sealed class FakePremium : IPremiumState
    {
        public event Action<bool>? Changed;

        public bool IsPremium { get; private set; }

        public void EnablePremium() => Set(true);

        public void DisablePremium() => Set(false);

        private void Set(bool on)
        {
            // The value is set before the event, so a handler that reads IsPremium sees the new
            // state. The event is raised even when the value did not change.
            IsPremium = on;
            Changed?.Invoke(on);
        }
    }

    /// <summary>A stock of bomb and shield (in that order), each opening at a finished-levels count, with the spends it was asked for.</summary>
    internal sealed class FakeBonuses : IPlayerBonuses, IBonusSpender
    {
        /// <summary>
        /// The bomb is open from the start and the shield from 3 finished levels; both begin with
        /// an amount of 0.
        /// </summary>
        public List<Bonus> Stock { get; } = [new("Bomb", BonusType.Bomb, 0), new("Shield", BonusType.Shield, 3)];

        /// <summary>
        /// Nothing is written on a save; the count lets a test check that one was asked for.
        /// </summary>
        public int Saves { get; private set; }

        public List<string> Spent { get; } = [];

        public int FinishedLevels { get; set; }

        public IReadOnlyList<IPlayerBonus> Bonuses => Stock;

        public bool TryFindBonusData(BonusType kind, out IPlayerBonus bonus)
        {
            // With no bonus of that kind the out value is null despite its type, so callers must
            // look at the result first.
            bonus = Stock.FirstOrDefault(b => b.Kind == kind)!;
            return bonus is not null;
        }

        /// <summary>
        /// With 2 finished levels the bomb (0) is available and the shield (3) is not; at 3 both
        /// are. The cast accepts only this fake's own Bonus type and throws on another.
        /// </summary>
        public bool IsBonusAvailable(IPlayerBonus bonus) => FinishedLevels >= ((Bonus)bonus).OpenLevelIndex;

        public void SaveData() => Saves++;

        public void Spend(IPlayerBonus bonus)
        {
            // Ids are kept in the order of spending, so repeated spends of one bonus appear as
            // repeated entries.
            Spent.Add(bonus.Id);
            // There is no floor: a spend from an amount of 0 leaves -1, so a test should stock the
            // bonus first.
            bonus.Amount--;
        }

        internal sealed class Bonus(string id, BonusType kind, int openLevelIndex) : IPlayerBonus
        {
            public string Id => id;

            public BonusType Kind => kind;

            public int OpenLevelIndex => openLevelIndex;

            public int Amount { get; set; }
        }
    }
}
