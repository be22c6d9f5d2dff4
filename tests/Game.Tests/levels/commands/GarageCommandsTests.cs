/*
 * Runs the commands that open and close the garage on a levels rig whose garage is a recording
 * stub, and checks the level, the transition window and the order of the calls. Each test builds
 * its rig through Rig and loads L1 first, so that there is a level to put away. It then runs a
 * command and reads the rig's journal, the log or the stub's Calls.
 */
using Autofac;
using Engine.Core;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Commands;
using Halvrick.Installers;
using Halvrick.Startup;
using Halvrick.UI;
using Halvrick.UISystem;
using Halvrick.Vehicles.Garage;

namespace Game.Tests.Levels.Commands;

public sealed class GarageCommandsTests
{
    [Fact]
    public void Into_the_garage_the_level_goes_behind_the_cover_and_back_out_the_saved_level_returns()
    {
        var garage = new RecordingGarage();
        using var rig = Rig(garage);
        rig.Complete(() => rig.Changer.LoadLevel());
        // The index moves past L1, so L1 coming back at the end shows that the save made on the
        // next line decided, not the level that is due.
        rig.LevelsPlayerData.IncreaseActualLevelIndex(autoSave: true);
        rig.Progress.SaveDestructableVoxels([Game.Tests.Foundation.Records.FakeCluster.Untouched()], "L1");
        var windows = rig.Resolve<UIWindowsProvider>();
        // LoadGarage evaluates this callback while it runs, so "load covered" in Calls proves that
        // the cover was up at that moment and not merely before or after.
        garage.Loading = () => windows.TryGetShowingWindow<TransitionScreenUIWindow>(out _) ? "covered" : "in view";

        var open = rig.RunCommand<OpenGarageCommand>();
        Assert.True(open.IsCompleted);
        Assert.Null(rig.Changer.CurrentLevel);
        Assert.Equal(["L1 loaded", "L1 unloaded", "L1 disposed"], rig.Journal);
        Assert.Equal(["load covered"], garage.Calls);
        Assert.False(windows.TryGetShowingWindow<TransitionScreenUIWindow>(out _));

        var close = rig.RunCommand<CloseGarageCommand>();
        Assert.True(close.IsCompleted);
        Assert.Equal(["load covered", "unload"], garage.Calls);
        Assert.Equal("L1", rig.Changer.CurrentLevel!.Config.Name);
        Assert.False(windows.TryGetShowingWindow<TransitionScreenUIWindow>(out _));
    }

    [Fact]
    public void A_garage_that_fails_to_load_is_logged_and_the_cover_still_lifts()
    {
        using var log = Log.Capture();
        var garage = new RecordingGarage { Failure = new InvalidOperationException("no garage scene") };
        using var rig = Rig(garage);
        rig.Complete(() => rig.Changer.LoadLevel());

        var open = rig.RunCommand<OpenGarageCommand>();

        Assert.True(open.IsCompleted);
        Assert.False(rig.Resolve<UIWindowsProvider>().TryGetShowingWindow<TransitionScreenUIWindow>(out _));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.StartsWith("OpenGarageCommand failed", StringComparison.Ordinal));
    }

    private static LevelsRig Rig(RecordingGarage garage)
    {
        var rig = new LevelsRig(
            LevelsRig.Data("L1", "L2"),
            configure: b => b.RegisterInstance(garage).As<IGarage>(),
            moreInstallers: [new UIInstaller(UIWindowsProviderTemplate.Create())]);
        WindowCatalogue.Register(rig.Resources);
        return rig;
    }

    private sealed class RecordingGarage : IGarage
    {
        public List<string> Calls { get; } = [];

        public Func<string> Loading { get; set; } = () => "";

        public Exception? Failure { get; init; }

        public async Task LoadGarage()
        {
            Calls.Add($"load {Loading()}");
            // The yield lets the call return before the failure below is thrown, so a caller meets
            // the exception by awaiting the task.
            await Task.Yield();
            if (Failure is not null)
            {
                throw Failure;
            }
        }

        public void UnloadGarage() => Calls.Add("unload");
    }
}
