/*
 * Follows the command that swaps a won level for the next one behind the transition window. The
 * first test starts it by hand and steps the rig, to see the cover both during and after the run.
 * The recorded ad requests show which level was loaded when they came in, and the journal gives
 * the order of unloading and loading. The second test makes the load fail and checks that the
 * cover does not stay up.
 */
using Autofac;
using Engine.Core;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Commands;
using Halvrick.Installers;
using Halvrick.Meta.Ads;
using Halvrick.Startup;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.Levels.Commands;

public sealed class LoadNextLevelCommandTests
{
    [Fact]
    public void Behind_the_cover_the_won_level_goes_the_interstitial_is_asked_for_in_between_and_the_next_level_loads()
    {
        RecordingAds? ads = null;
        using var rig = Rig(b => b.Register(c =>
        {
            // Autofac's context c is valid just while this lambda runs, so the lifetime scope is
            // taken from it, and the stub resolves the level changer from that scope later, at
            // each request.
            var scope = c.Resolve<ILifetimeScope>();
            return ads = new RecordingAds(scope.Resolve<LevelChanger>);
        }).As<IAdsService>().SingleInstance());
        rig.Complete(() => rig.Changer.LoadLevel());
        rig.LevelsPlayerData.IncreaseActualLevelIndex(autoSave: true);
        var windows = rig.Resolve<UIWindowsProvider>();

        var command = rig.Resolve<Engine.Di.IInstantiator>().Instantiate<LoadNextLevelCommand>();
        rig.Start(() => rig.Resolve<Halvrick.Commands.CommandExecutor>().ExecuteAsync(command));
        Assert.True(windows.TryGetShowingWindow<TransitionScreenUIWindow>(out _));
        Assert.True(rig.StepUntil(() => command.IsCompleted));

        Assert.Equal("L2", rig.Changer.CurrentLevel!.Config.Name);
        Assert.Equal(["banner True with no level", "interstitial with no level"], ads!.Requests);
        Assert.Equal(["L1 loaded", "L1 unloaded", "L1 disposed", "L2 loaded"], rig.Journal);
        Assert.False(windows.TryGetShowingWindow<TransitionScreenUIWindow>(out _));
    }

    [Fact]
    public void A_next_level_that_fails_to_load_still_lifts_the_cover_and_completes()
    {
        using var log = Log.Capture();
        using var rig = Rig();
        // The index has not moved, so L1 is the level that is due and its missing template makes
        // the load fail.
        rig.Resources.Unregister("levels/L1");

        var command = rig.RunCommand<LoadNextLevelCommand>();

        Assert.True(command.IsCompleted);
        Assert.False(rig.Resolve<UIWindowsProvider>().TryGetShowingWindow<TransitionScreenUIWindow>(out _));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.StartsWith("LoadNextLevelCommand failed", StringComparison.Ordinal));
    }

    private static LevelsRig Rig(Action<ContainerBuilder>? configure = null)
    {
        var rig = new LevelsRig(LevelsRig.Data("L1", "L2"), configure: configure, moreInstallers: [new UIInstaller(UIWindowsProviderTemplate.Create())]);
        WindowCatalogue.Register(rig.Resources);
        return rig;
    }
}
