/*
 * Starts the game's composition root headless and checks what the container hands out for sound
 * and haptics. One test runs the full start-up with the shipped content, the other builds only the
 * project context over an empty folder, to reach the fallbacks. Both capture the log first,
 * because the warnings and errors raised during start-up are part of the result.
 */
using Autofac;
using Engine;
using Engine.Audio;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Storage;
using Game.Testing;
using Game.Tests.Foundation.Startup;
using Halvrick;
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;
using Publisher;

namespace Game.Tests.Foundation.Sound;

public sealed class RootSoundWiringTests
{
    [Fact]
    public void The_game_starts_with_its_banks_its_music_the_vibration_settings_and_the_authored_haptic_tuning_and_no_warning()
    {
        using var log = Log.Capture();
        using var rig = HeadlessGame.Start(new() { PublisherDelaySeconds = 0.2f, FrameSeconds = 1f / 30f });

        // The start-up ends with the first level loaded, its monster content fetched on worker threads meanwhile.
        Assert.True(rig.RunUntilStarted(60f));
        var container = rig.Container;
        var engine = SoundEngine.Of(rig.World);
        var controller = container.Resolve<SoundController>();

        Assert.True(engine.IsReady);
        // Asked for the controller's own game object, so music started on another emitter would
        // not pass.
        Assert.True(engine.IsEventPlaying(SoundIds.EVENTS.MUSIC_MAIN_PLAY, controller.GameObject));
        Assert.Same(controller, container.Resolve<IAudioSettings>());
        Assert.Same(container.Resolve<VibrationsSettingsController>(), container.Resolve<VibrationsSettingsController>());
        Assert.True(container.Resolve<VibrationsSettingsController>().IsVibrationActive);
        Assert.True(container.Resolve<IHapticsService>().IsEnabled);
        // Loaded afresh and compared with the container's copy, so retuning the asset does not
        // break the test while a fallback to different built-in delays does.
        var authored = new Resources().Load<HapticConfig>(HapticConfig.ResourcePath)!;
        Assert.Equal(authored.VehicleDamageDelay, container.Resolve<HapticConfig>().VehicleDamageDelay);
        Assert.Equal(authored.OnCarEnteredMonsterDelay, container.Resolve<HapticConfig>().OnCarEnteredMonsterDelay);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Without_the_sound_content_the_game_still_builds_a_controller_and_the_built_in_haptic_delays()
    {
        var folder = Directory.CreateTempSubdirectory("halvrick-nosound-").FullName;
        using var log = Log.Capture();
        using var world = EngineSetup.CreateWorld(new HeadlessPlatform());
        var store = new InMemoryPreferenceStore();
        var playerData = PlayerDataProvider.Install(world, store);
        var publisher = new LocalPublisherSdk(world, store, new PublisherSettings { DataFolder = folder, InitializationDelaySeconds = 0f });

        var project = ProjectContext.Create(world, GameBootstrap.Installers(playerData, publisher), b =>
        {
            // Resources rooted in the empty temporary folder make both the controller template and
            // the haptic asset impossible to find.
            b.BindInstance(new Resources(folder));
            b.BindInstance(store).As<IPreferenceStore>();
        });
        world.Frames(2);

        Assert.NotNull(project.Container.Resolve<SoundController>().GameObject);
        // With no asset to read, this is the built-in delay. The missing template is logged as an
        // error, the missing haptic tuning only as a warning.
        Assert.Equal(0.25f, project.Container.Resolve<HapticConfig>().VehicleDamageDelay);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(SoundsInstaller.ControllerTemplatePath, StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(HapticConfig.ResourcePath, StringComparison.Ordinal));
        // Disposed before the folder goes, since the publisher was given that folder for its data.
        // The using declaration disposes the world again on exit, so Dispose has to tolerate a
        // second call.
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
