/*
 * Checks what the game's root container makes and hands out: which objects exist once it is built,
 * which requests share one instance, and how input, stored records and analytics pass through the
 * resolved services. Most tests build a RootContainerRig, whose constructor creates the whole
 * container, while the last two start HeadlessGame for a longer start-up. Input placed on the
 * headless platform takes effect when a frame runs, so a test sets input, steps, then asserts.
 * Extra content has to go in through the rig's constructor argument, because the container is
 * built before that constructor returns.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Testing;
using Game.Tests.Foundation.Startup;
using Halvrick;
using Halvrick.Commands;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Installers;
using Halvrick.PlayerDataSystem;
using Halvrick.Pooling;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Startup;
using Halvrick.UISystem;
using Halvrick.Vehicles;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Foundation.Installers;

public sealed class RootWiringTests
{
    public static TheoryData<Type> StoredRecords =>
    [
        typeof(LevelsPlayerData),
        typeof(LevelProgressData),
        typeof(PlayerCarsData),
        typeof(SettingsPlayerData),
        typeof(MainScreenRewardedPlayerData),
        typeof(CommonPlayerData),
        typeof(PlayerSoftCurrencyData),
    ];

    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void Each_stored_record_the_game_reads_is_the_registry_object(Type record)
    {
        using var rig = new RootContainerRig();

        // The match is on the exact runtime type, and Single throws if the registry holds no such
        // record or two of them, so a duplicate registration fails here too.
        var registry = rig.PlayerData.PlayerDatas.Single(r => r.GetType() == record);
        Assert.Same(registry, rig.Root.Resolve(record));
    }

    [Fact]
    public void The_levels_record_answers_the_readers_of_the_level_index_and_the_race_count()
    {
        using var rig = new RootContainerRig();
        // Get takes no world, so it relies on the rig's constructor having made its own world
        // current.
        var levels = LevelsPlayerData.Get();

        Assert.Same(levels, rig.Root.Resolve<ILevelIndexSource>());
        Assert.Same(levels, rig.Root.Resolve<ITriesCountSource>());
    }

    [Fact]
    public void The_services_meant_to_be_made_at_start_exist_before_anyone_asks_for_them()
    {
        using var rig = new RootContainerRig();
        // The types are copied into a set before the test resolves anything, because each Resolve
        // below could add a newly made object to the rig's list.
        var madeAtStart = rig.Made.Select(o => o.GetType()).ToHashSet();

        Type[] eager =
        [
            typeof(EnterPoint), typeof(Camera), typeof(UIWindowsProvider), typeof(SoundController),
            typeof(RemoteDestructionsConfigurator), typeof(VibrationsSettingsController), typeof(RateUsController), typeof(RaceFinishConfigurator),
            typeof(DynamicScreenStick), typeof(InputClickHandler), typeof(PlayerInputs), typeof(PlayerInputs.VehicleInputsActions),
            typeof(PlayerVehicleController), typeof(RaceLaunchInputProvider),
        ];
        // Comparing the missing names with an empty list makes a failure print which services were
        // not made, where a plain true or false check would not.
        Assert.Equal([], eager.Where(t => !madeAtStart.Contains(t)).Select(t => t.Name));

        // Services nobody needs at start wait for their first user.
        Assert.DoesNotContain(typeof(PoolingSystem), madeAtStart);
        // Two resolves giving one object show that a service made late is still shared, not built
        // afresh per request.
        Assert.Same(rig.Root.Resolve<PoolingSystem>(), rig.Root.Resolve<PoolingSystem>());
    }

    [Fact]
    public void The_authored_tuning_records_come_from_the_content()
    {
        using var rig = new RootContainerRig();

        // The mask value 1 differs from LayerMask.Nothing, which the record falls back to when its
        // content is unreadable, so this value proves that the content was read.
        Assert.Equal(new LayerMask(1), rig.Root.Resolve<LayerConfig>().CarLayer);
        Assert.Equal(0.25f, rig.Root.Resolve<HapticConfig>().VehicleDamageDelay);
    }

    [Fact]
    public void An_unreadable_tuning_record_keeps_its_built_in_values_and_says_so()
    {
        // The capture has to begin before the rig is built, since the warning is written while the
        // container is set up or when the record is first resolved.
        using var log = Log.Capture();
        // The rig calls this hook after GameBootstrap.RegisterContent, so the plain object takes
        // the place of the authored entry at that path. It is not a LayerConfig, which forces the
        // fallback.
        using var rig = new RootContainerRig(resources => resources.Register(GameInstaller.LayerConfigPath, new object()));

        Assert.Equal(LayerMask.Nothing, rig.Root.Resolve<LayerConfig>().CarLayer);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(GameInstaller.LayerConfigPath, StringComparison.Ordinal));
    }

    [Fact]
    public void One_on_screen_stick_exists_and_the_press_relay_sits_on_its_object()
    {
        using var rig = new RootContainerRig();
        rig.Frame();

        // Inactive objects are searched as well, so a hidden second stick would also break the
        // count of one.
        var stick = Assert.Single(rig.World.Scenes.FindAll<DynamicScreenStick>(includeInactive: true));
        Assert.Empty(rig.World.Scenes.FindAll<OnScreenStick>(includeInactive: true));
        var relay = Assert.Single(rig.World.Scenes.FindAll<InputClickHandler>(includeInactive: true));
        Assert.Same(stick.GameObject, relay.GameObject);
        Assert.Same(stick, rig.Root.Resolve<DynamicScreenStick>());
        Assert.Same(relay, rig.Root.Resolve<InputClickHandler>());
        Assert.Equal(RenderMode.ScreenSpaceOverlay, stick.GetComponentInParent<Canvas>()!.RootCanvas.RenderMode);
    }

    [Fact]
    public void A_press_on_the_stick_launches_the_race_only_while_the_start_screen_shows()
    {
        // The test's own window class is registered under the path WindowCatalogue derives for it.
        // This happens before the container is built, so the provider can find the template when
        // the window is shown below.
        using var rig = new RootContainerRig(resources =>
            resources.Register(WindowCatalogue.PathOf<StartScreenUIWindow>(), () => UIWindowTemplate.Create<StartScreenUIWindow>((_, _) => { })));
        var launches = 0;
        rig.Root.Resolve<RaceLaunchInputProvider>().LaunchInputPerformed += () => launches++;
        rig.Frame();

        // The same tap is made before and after the window is shown, so the step from 0 to 1
        // launches can come only from the start screen.
        Tap(rig);
        Assert.Equal(0, launches);

        Assert.NotNull(rig.Root.Resolve<UIWindowsProvider>().ShowWindowSafe<StartScreenUIWindow>());
        Tap(rig);
        Assert.Equal(1, launches);

        // "Tap to start" holds anywhere on the screen, far from the stick's pad too (once the start-up's
        // cover has gone, which takes every tap while it shows).
        var windows = rig.Root.Resolve<UIWindowsProvider>();
        // The limit of 900 frames at 1/30 second is 30 seconds of game time, so a cover that never
        // leaves ends in a failed count below and not in an endless loop.
        for (var i = 0; i < 900 && windows.TryGetShowingWindow<Halvrick.UI.TransitionScreenUIWindow>(out _); i++)
        {
            rig.Frame();
        }

        rig.Frame();

        // With pixels counted from the top left, 85% across and 15% down lies in the upper right,
        // opposite the stick's corner.
        Tap(rig, new Vector2(rig.Platform.ScreenWidth * 0.85f, rig.Platform.ScreenHeight * 0.15f));
        Assert.Equal(2, launches);

        // A quick tap, pressed and let go between two frames, launches as well.
        rig.Platform.Input.MouseButtonsPressed.Add(MouseButton.Left);
        // The first frame sees the press and the second gives the release a frame to be handled
        // before the count is read.
        rig.Frame();
        rig.Frame();
        Assert.Equal(3, launches);
    }

    [Fact]
    public void The_player_source_reads_the_vehicle_actions_every_frame_once_enabled()
    {
        using var rig = new RootContainerRig();
        var source = rig.Root.Resolve<PlayerVehicleController>();
        // The input actions are already on at this point, so the zero axis read below is due to
        // the source not being enabled, not to deaf inputs.
        Assert.True(rig.Root.Resolve<PlayerInputs>().VehicleInputs.Enabled);

        // The keys stay down until cleared, so the same held W reads 0 before Enable and 1 after
        // it, with no new key press in between.
        rig.Platform.Input.KeysDown.UnionWith([Key.W, Key.D]);
        rig.Frame();
        Assert.Equal(0f, source.AccelerationAxis);

        source.Enable();
        rig.Frame();
        Assert.Equal(1f, source.AccelerationAxis);
        Assert.Equal(1f, source.SteerAxis);

        rig.Platform.Input.KeysDown.Clear();
        rig.Frame();
        Assert.Equal(0f, source.AccelerationAxis);
    }

    [Fact]
    public void The_root_container_hands_out_one_of_each_service_made_at_start()
    {
        using var rig = HeadlessGame.Start(new() { PublisherDelaySeconds = 0.2f, FrameSeconds = 1f / 30f });
        rig.World.MakeCurrent();
        var root = rig.Container;

        Assert.Same(root.Resolve<CommandExecutor>(), root.Resolve<CommandExecutor>());
        Assert.Same(root.Resolve<UIWindowsProvider>(), root.Resolve<UIWindowsProvider>());
        Assert.NotNull(root.Resolve<RaceFinishConfigurator>());
        Assert.True(root.Resolve<Camera>().CompareTag(Camera.MainCameraTag));
    }

    [Fact]
    public void The_balance_books_its_changes_through_the_analytics_tracker_into_the_publisher_file()
    {
        using var rig = HeadlessGame.Start(new() { PublisherDelaySeconds = 0.2f, FrameSeconds = 1f / 30f });
        var balance = rig.Container.Resolve<PlayerSoftCurrencyData>();

        balance.Add(25, placement: "level_reward");

        // Each analytics line is a JSON object of its own. Single fails if the income event is
        // missing or booked twice, so one Add must give one event.
        var booked = rig.AnalyticsLines.Select(JObject.Parse).Single(l => (string?)l["name"] == "soft_currency_income");
        Assert.Equal(25, (int?)booked["payload"]?["amount"]);
        Assert.Equal("level_reward", (string?)booked["payload"]?["placement"]);
    }

    /// <summary>A press and release at a point (pixels from the top left), by default on the stick's pad in the lower-left corner.</summary>
    private static void Tap(RootContainerRig rig, Vector2? at = null)
    {
        // The pointer moves and gets a frame of its own before the button goes down, so the press
        // lands where the pointer already rests. Press and release then take one frame each,
        // unlike the quick tap that sets MouseButtonsPressed.
        var input = rig.Platform.Input;
        input.MousePosition = at ?? new Vector2(190f, rig.Platform.ScreenHeight - 190f);
        rig.Frame();
        input.MouseButtonsDown.Add(MouseButton.Left);
        rig.Frame();
        input.MouseButtonsDown.Remove(MouseButton.Left);
        rig.Frame();
    }

    /// <summary>Stands for the meta-game's start screen, which the launch trigger knows by its class name.</summary>
    private sealed class StartScreenUIWindow : UIWindowBase;
}
