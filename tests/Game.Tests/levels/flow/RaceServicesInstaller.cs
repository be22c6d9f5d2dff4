using System.Numerics;
using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Foundation.Records;
using Game.Tests.Vehicles.Assembly;
using Game.Tests.Vehicles.Service;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Installers;
using Halvrick.Kestrun;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Pooling;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Startup;
using Halvrick.UISystem;
using Halvrick.Vehicles;

using Halvrick.Vehicles.Flying;

namespace Game.Tests.Levels.Flow;

/// <summary>
/// What a level's race needs of the root container besides the level services: a small vehicle catalogue
/// whose tiers are boxes without gravity (the test sets their speed through a recording body), the player's
/// input with the press relay, the window system with the game's windows, a recording sound engine and
/// haptics, the combat factors, the race-end settings reader, the reward settings and the vehicle layers.
/// </summary>
internal sealed class RaceServicesInstaller : Installer
{
    public const string TemplatePath = "vehicles/race-test/tier";

    /// <summary>The layer of the test vehicle's colliders, the one the level-end trigger listens for.</summary>
    public const int CarLayer = 8;

    private readonly PlayerDataProvider _playerData;

    public RaceServicesInstaller(Resources resources, PlayerDataProvider playerData)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        SoftCurrency.Construct(SoftCurrencyAnalytics);
        Catalogue = TestCatalogue.Create();
        foreach (var config in Catalogue.CarConfigs)
        {
            for (var i = 0; i < config.Tiers.Length; i++)
            {
                config.Tiers[i].Template = new ResourceTemplate { Path = TemplatePath + i };
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var tier = i;
            resources.Register(TemplatePath + i, new CodeTemplate($"RaceVehicle{tier}", root => BuildVehicle(root, tier)));
        }

        WindowCatalogue.Register(resources);
    }

    public VehiclesData Catalogue { get; }

    public RecordingStatesAudio Audio { get; } = new();

    /// <summary>What the balance booked, with its placement.</summary>
    public FakeSoftCurrencyAnalytics SoftCurrencyAnalytics { get; } = new();

    public PlayerSoftCurrencyData SoftCurrency => _playerData.GetPlayerDataByType<PlayerSoftCurrencyData>();

    public RecordingHaptics Haptics { get; } = new();

    public LevelRewardProcessor.Config RewardConfig { get; } = new()
    {
        RewardPerDestroyePerVoxel = 0.5f,
        RunReward = 3,
        BonusRewardMultiplier = 2f,
    };

    public LayerConfig Layers { get; } = new() { CarLayer = LayerMask.FromLayer(CarLayer) };

    public override void InstallBindings(ContainerBuilder builder)
    {
        new VehiclesInstaller(Catalogue, new UpgradesRestrictionsConfig(0), new CarVfxConfig()).InstallBindings(builder);
        new UIInstaller(UIWindowsProviderTemplate.Create()).InstallBindings(builder);
        new CombatInstaller { Eps = 0.1f, Klow = 0.6f, Khigh = 1.5f }.InstallBindings(builder);
        builder.BindInstance(SoftCurrency).AsSelf();
        builder.BindInstance(Audio).As<IAudioEngine>();
        builder.BindInstance(Haptics).As<IHapticsService>();
        builder.Register(_ => new PoolingSystem()).AsSelf().SingleInstance();
        builder.RegisterType<RaceFinishConfigurator>().AsSelf().SingleInstance();
        builder.BindInstance(RewardConfig).AsSelf();
        builder.BindInstance(Layers).AsSelf();
        builder.RegisterType<GamePauseManager>().AsSelf().SingleInstance();
        new FlyingModeInstaller().InstallBindings(builder);
        BindInput(builder);
    }

    /// <summary>The authored input actions; the press relay sits on an object of its own, where the test presses it.</summary>
    private static void BindInput(ContainerBuilder builder)
    {
        builder.Register(c =>
        {
            var inputs = PlayerInputs.FromResources(new Resources());
            inputs.Enable(InputSystem.Of(c.Resolve<World>()));
            return inputs;
        }).AsSelf().SingleInstance();
        builder.Register(c => c.Resolve<PlayerInputs>().VehicleInputs).AsSelf().SingleInstance();
        builder.RegisterType<PlayerVehicleController>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.Register(c => c.Resolve<IInstantiator>().AddComponent<InputClickHandler>(new GameObject("Press relay", null, c.Resolve<World>())))
            .AsSelf().ExternallyOwned().SingleInstance();
        builder.RegisterType<InputInstaller.WindowsStartScreenState>().As<IStartScreenState>().SingleInstance();
        builder.RegisterType<RaceLaunchInputProvider>().AsInterfacesAndSelf().SingleInstance().Eager();
    }

    private static void BuildVehicle(GameObject root, int tier)
    {
        root.Layer = CarLayer;
        root.Transform.Position = new Vector3(0f, 0.5f + tier, 0f);
        root.AddComponent<BoxCollider>().Size = Vector3.One;
        root.AddComponent<Rigidbody>().UseGravity = false;
        root.AddComponent<VehicleController>();
        root.AddComponent<VoxelsDestructionCollider>();
        root.AddComponent<VehicleDamageReceiver>();
    }
}

/// <summary>The press on the screen that launches a race while the start screen shows.</summary>
internal static class PressRelayExtensions
{
    public static void Press(this InputClickHandler relay) => relay.OnPointerDown(new PointerEventData(0));
}
