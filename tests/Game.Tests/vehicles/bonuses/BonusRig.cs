/*
 * Assembles what a bonus test needs without booting the game. The constructor makes a world
 * current, opens the player's records over the store, builds the container from them and resolves
 * the bonus stock, then gives the player a vehicle. Handlers made by Handler share that stock,
 * player, progress and recorded UI, so a second handler sees what the first one left behind. A
 * test imitates a restart by disposing one rig and building another over the same store.
 */
using Autofac;
using Engine;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Di;
using Engine.Storage;
using Game.Tests.Foundation.Remote;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Bonuses;

/// <summary>
/// The bonus stock over one player's records in memory, a headless world, a container holding the bonus
/// installer's bindings, and a bare vehicle (a body and the driving component) the player drives.
/// </summary>
internal sealed class BonusRig : IDisposable
{
    /// <summary>
    /// Length of one simulated step in seconds, about 0.0167, for tests that advance the world by
    /// hand.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Entered in the constructor and left in Dispose, so the world's frame scheduler context spans
    /// the rig's whole life.
    /// </summary>
    private readonly Engine.Tasks.FrameScheduler.ContextScope _frames;

    /// <summary>
    /// A missing store means a fresh, empty one, and missing definitions mean DefaultDefs. A
    /// missing starting stock is handed on as null, and the tests that omit it begin with nothing
    /// owned.
    /// </summary>
    public BonusRig(InMemoryPreferenceStore? store = null, BonusDef[]? defs = null, BonusesStartingStock? stock = null)
    {
        Store = store ?? new InMemoryPreferenceStore();
        World = EngineSetup.CreateWorld(new HeadlessPlatform());
        // The world becomes current and its frame context is entered before the records, the
        // container and the vehicle are built on it.
        World.MakeCurrent();
        _frames = Engine.Tasks.FrameScheduler.Of(World).EnterContext();
        Records = PlayerDataProvider.Install(World, Store);
        (Remote, RemoteProvider) = FakeRemoteConfigSource.Create();
        Defs = defs ?? DefaultDefs();
        Levels = Records.GetPlayerDataByType<LevelsPlayerData>();
        Progress = Records.GetPlayerDataByType<LevelProgressData>();
        // Levels and the cars' data are taken from the same Records the installer reads, so a
        // change made through the rig's properties is seen by the stock as well. The levels test
        // depends on that.
        Project = ProjectContext.Create(World, [new BonusesInstaller(Defs, () => Records, stock)], b =>
        {
            b.BindInstance(Levels);
            b.BindInstance(Records.GetPlayerDataByType<PlayerCarsData>());
            b.RegisterInstance<IRemoteGameConfigProvider>(RemoteProvider);
            b.BindInstance(Pool);
        });
        Bonuses = Project.Container.Resolve<PlayerBonusesData>();
        BoostersConfig = new BoostersRemoteConfigurator(RemoteProvider);
        // The player holds the same vehicle the tests address as rig.Vehicle, and handlers receive
        // the player, so both sides act on one object.
        Vehicle = NewVehicle();
        Player.Vehicle = Vehicle;
    }

    public InMemoryPreferenceStore Store { get; }

    public World World { get; }

    public PlayerDataProvider Records { get; }

    public FakeRemoteConfigSource Remote { get; }

    public RemoteGameConfigProvider RemoteProvider { get; }

    public BonusDef[] Defs { get; }

    /// <summary>
    /// Set by an initializer, which runs before the constructor's body, so the pool already exists
    /// when the container binds it.
    /// </summary>
    public Halvrick.Pooling.PoolingSystem Pool { get; } = new();

    public LevelsPlayerData Levels { get; }

    public LevelProgressData Progress { get; }

    public ProjectContext Project { get; }

    public PlayerBonusesData Bonuses { get; }

    public BoostersRemoteConfigurator BoostersConfig { get; }

    public TestPlayer Player { get; } = new();

    public VehicleController Vehicle { get; }

    public IInstantiator Instantiator => Project.Container.Resolve<IInstantiator>();

    /// <summary>
    /// Takes the first match in array order and throws when no definition of that class was given
    /// to the rig.
    /// </summary>
    public T Def<T>()
        where T : BonusDef => Defs.OfType<T>().First();

    /// <summary>
    /// An unknown id throws with the id as its message, so a misspelt name stops the test at once
    /// instead of handing it a null.
    /// </summary>
    public PlayerBonusData Stock(string id) => Bonuses.TryFindBonusData(id, out var entry) ? entry : throw new InvalidOperationException(id);

    /// <summary>
    /// Builds new definitions at each call, so rigs do not share them. The launcher's level index
    /// of 3 is what the availability test counts up to, and Spin has the Undefined kind.
    /// </summary>
    public static BonusDef[] DefaultDefs() =>
    [
        new BombBonusDef { Id = "Bomb", BonusType = BonusType.Bomb, BombTemplate = BonusTemplates.Bomb() },
        new RocketLauncherBonusDef { Id = "RocketLauncher", BonusType = BonusType.RocketLauncher, OpenLevelIndex = 3, NoFireRadius = 5f, LauncherTemplate = BonusTemplates.RocketLauncher() },
        new SpinBonusDef { Id = "Spin", BonusType = BonusType.Undefined },
        new ScaleBonusDef { Id = "Scale", BonusType = BonusType.Scale, Scale = 1.1f },
        new ShieldBonusDef { Id = "Shield", BonusType = BonusType.Shield, Health = 25, Template = BonusTemplates.Shield() },
    ];

    public VehicleController NewVehicle(string name = "Vehicle")
    {
        var go = new GameObject(name, null, World);
        var body = go.AddComponent<Engine.Physics.Rigidbody>();
        // Without this the bare body would start to fall as soon as a test steps the world.
        body.UseGravity = false;
        return go.AddComponent<VehicleController>();
    }

    /// <summary>The bonus handler over the given processors, with the remote settings as the test wrote them.</summary>
    public LevelBonusesProcessor Handler(params IBonusProcessor[] processors) => Handler(null, processors);

    /// <summary>
    /// Each call makes a new handler over the rig's shared state. A null vehicle source suits tests
    /// that do not destroy or replace a vehicle, while analytics and the level manager are null
    /// throughout.
    /// </summary>
    public LevelBonusesProcessor Handler(LevelBonusesProcessor.IVehicleSource? vehicles, params IBonusProcessor[] processors) =>
        new(processors, Bonuses, Player, BoostersConfig, RemoteProvider, Progress, vehicles, FlowUI, analytics: null, levelManager: null);

    /// <summary>The five processors in their fixed order, the shield made through the rig's container.</summary>
    public IBonusProcessor[] AllProcessors() =>
        [new BombBonusProcessor(Instantiator, Records.GetPlayerDataByType<PlayerCarsData>()), new RocketLauncherBonusProcessor(), new SpinBonusProcessor(), new ScaleBonusProcessor(), new ShieldBonusProcessor(Instantiator)];

    /// <summary>
    /// Writes the remote setting as JSON. Doubled braces insert a value and single ones are
    /// literal, so Boosters(2, 5) gives {"Mode":2,"ShowEveryTriesNum":5}. Call it before the
    /// handler is asked for an offer.
    /// </summary>
    public void Boosters(int mode, int showEvery) =>
        Remote[RemoteConfigKeys.BoostersConfig] = $$"""{"Mode":{{mode}},"ShowEveryTriesNum":{{showEvery}}}""";

    public RecordingFlowUI FlowUI { get; } = new();

    public void Dispose()
    {
        // The context was entered on this world, so it is left before the world goes.
        _frames.Dispose();
        World.Dispose();
    }

    /// <summary>
    /// Its overrides are empty, so nothing steers the vehicle. It serves only to hold the Vehicle
    /// property that handlers read.
    /// </summary>
    internal sealed class TestPlayer : BaseVehicleController
    {
        public override void Enable()
        {
        }

        public override void Disable()
        {
        }

        protected override void UpdateInternal()
        {
        }
    }

    /// <summary>
    /// Booster offers are the one screen it records. The other calls do nothing, so a race can
    /// start and finish without any UI.
    /// </summary>
    internal sealed class RecordingFlowUI : ILevelFlowUI
    {
        /// <summary>
        /// Holds the close callbacks without running them. An offer stays open until the test
        /// invokes its entry, and the count tells how many offers were shown.
        /// </summary>
        public List<Action> BoosterOffersShown { get; } = [];

        public void ShowBoosterOffersScreen(Action onClose) => BoosterOffersShown.Add(onClose);

        public void ShowStartScreen()
        {
        }

        public void HideStartScreen()
        {
        }

        public void ShowBonusesScreen()
        {
        }

        public void HideBonusesScreen()
        {
        }

        public void ShowGameplayScreen()
        {
        }

        public void HideGameplayScreen()
        {
        }

        public void PlayDamageEffect()
        {
        }

        public void ShowRaceFailScreen(Action closeCallback)
        {
        }

        public void HideRaceFailScreen()
        {
        }

        public void ShowRaceEndScreen(Action closeCallback)
        {
        }

        public void HideRaceEndScreen()
        {
        }

        public void ShowLevelEndScreen(Halvrick.Core.Levels.IRewardData rewardData, Action closeCallback)
        {
        }

        public void ResetRaceScreens()
        {
        }

        public void HideGameFlowScreens()
        {
        }

        public void HideAllScreens()
        {
        }
    }
}
