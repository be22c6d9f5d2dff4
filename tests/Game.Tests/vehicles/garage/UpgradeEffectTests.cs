/*
 * Checks the order in which a tier-up effect hides the screens, switches cameras, swaps the
 * vehicle and releases the finish lock, and what it restores when a step fails. EffectRig replaces
 * the effect's clock and camera fader with recorders that write each call, with the lock, screen
 * or camera state at that moment, into a journal the tests compare. The recorders return finished
 * tasks, so an effect runs to its end within one InLoop call. The last two tests use CameraFader
 * itself on a plain rig, where fades need a frame step.
 */
using Autofac;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Levels.Flow;
using Halvrick.Core.Levels;
using Halvrick.UI;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Garage;

namespace Game.Tests.Vehicles.Garage;

public sealed class UpgradeEffectTests
{
    [Fact]
    public void A_tier_up_covers_the_view_swaps_the_vehicle_on_the_stage_and_releases_the_finish_lock_last()
    {
        var journal = new List<string>();
        using var rig = EffectRig(journal);
        var effect = Effect(rig);
        var old = rig.Vehicle.VehicleController;
        var stepUpgrades = 0;
        var tierUps = 0;
        effect.Rig!.OnStepUpgrade.Add(() => stepUpgrades++);
        effect.Rig.OnVehicleUpgrade.Add(() => tierUps++);

        // Both notifications of one tier-up arrive in the same loop call. The journal must still
        // show a single run, with one fade out and one fade in.
        rig.InLoop(() =>
        {
            effect.HandleStepUpgrade(CurrentId(rig), default, 1, carUpgraded: true);
            effect.HandleVehicleUpgrade(CurrentId(rig), 1);
        });

        // Each entry holds the state at the moment of the call, so the stage camera is already on
        // when the fade out is requested and already off when the fade in is. The requested times
        // add up to 5.25 s. The last wait still reads locked, which together with the IsLocked
        // assert below proves that the lock goes after everything else.
        Assert.Equal(
            [
                "wait 0.25 locked, screens hidden",
                "fade out 1 locked, stage camera on",
                "wait 0.75 locked, screens hidden",
                "wait 1 locked, screens hidden",
                "wait 1 locked, screens hidden",
                "fade in 1 locked, stage camera off",
                "wait 0.25 locked, start screen back",
            ],
            journal);
        Assert.True(effect.Running!.IsCompletedSuccessfully);
        Assert.False(rig.Locker.IsLocked);
        // A step that completes a tier raises only OnVehicleUpgrade; OnStepUpgrade is kept for
        // plain steps.
        Assert.Equal((0, 1), (stepUpgrades, tierUps));

        // The new vehicle drives free of the stage; the old one is gone and nothing is left on the stage's layer.
        var fresh = rig.Vehicle.VehicleController;
        Assert.NotSame(old, fresh);
        // The old vehicle is checked for being gone only after a frame step.
        rig.Step();
        Assert.False(old.IsAlive);
        Assert.Null(fresh.Transform.Parent);
        Assert.False(fresh.IsFrozen);
        Assert.Equal(0, effect.Rig.VirtualCamera!.Priority);
        Assert.DoesNotContain(rig.World.Scenes.FindAll<Transform>(includeInactive: true), t => t.GameObject.Layer == UpgradeEffect.StageLayer);
    }

    [Fact]
    public void A_failing_step_still_puts_back_the_vehicle_the_screens_and_the_layers_and_then_releases_the_lock()
    {
        var journal = new List<string>();
        using var rig = EffectRig(journal, failFadeOut: true);
        var effect = Effect(rig);
        var old = rig.Vehicle.VehicleController;
        // Taken before the effect starts, since the effect moves the vehicle to another layer and
        // the restored value is compared with this one.
        var layer = old.GameObject.Layer;

        rig.InLoop(() => effect.HandleStepUpgrade(CurrentId(rig), default, 1, carUpgraded: true));

        Assert.True(effect.Running!.IsFaulted);
        // The fade out fails after the first wait, yet the closing wait is still journalled, with
        // the start screen back and the lock held. The cleanup thus follows the same order as a
        // successful run.
        Assert.Equal("wait 0.25 locked, start screen back", journal[^1]);
        Assert.False(rig.Locker.IsLocked);
        Assert.False(effect.IsRunning);
        Assert.Same(old, rig.Vehicle.VehicleController);
        Assert.Equal((layer, false, null), (old.GameObject.Layer, old.IsFrozen, old.Transform.Parent));
        Assert.Equal(0, effect.Rig!.VirtualCamera!.Priority);
        Assert.False(rig.IsShowing<LevelUpScreenUIWindow>());
        Assert.Null(effect.Rig.DissolveController!.TargetObject);
    }

    /// <summary>
    /// A null carId stands for the current vehicle. Another vehicle's tier-up causes nothing, and a
    /// plain step raises OnStepUpgrade once but plays the effect only with ExecuteOnStepUpgrades
    /// set. Effects are counted by their "fade out" entries, one for each run.
    /// </summary>
    [Theory]
    [InlineData("other vehicle", true, false, 0, 0)]
    [InlineData(null, false, false, 1, 0)]
    [InlineData(null, false, true, 1, 1)]
    public void Only_the_level_s_vehicle_transforms_and_a_plain_step_plays_the_effect_only_when_the_rig_asks(string? carId, bool carUpgraded, bool onSteps, int stepReactions, int effects)
    {
        var journal = new List<string>();
        using var rig = EffectRig(journal);
        var effect = Effect(rig);
        effect.Rig!.ExecuteOnStepUpgrades = onSteps;
        var reactions = 0;
        effect.Rig.OnStepUpgrade.Add(() => reactions++);

        rig.InLoop(() => effect.HandleStepUpgrade(carId ?? CurrentId(rig), default, 1, carUpgraded));

        Assert.Equal((stepReactions, effects), (reactions, journal.Count(l => l.StartsWith("fade out", StringComparison.Ordinal))));
    }

    /// <summary>
    /// Zero and negative durations must both land exactly on the end value after one step: alpha 1
    /// with the overlay active, then alpha 0 with it inactive.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_without_duration_completes_on_the_next_frame(float delay)
    {
        using var rig = new FlowRig();
        var fader = CameraFader.For(new GameObject("Camera", null, rig.World));
        Task? fade = null;
        rig.InLoop(() => fade = fader.FadeOutAsync(delay, new ColorF(0.2f, 0.3f, 0.4f)));
        rig.Step();
        Assert.True(fade!.IsCompletedSuccessfully);
        Assert.Equal(1f, fader.Color.A);
        Assert.True(fader.Overlay!.GameObject.ActiveSelf);

        rig.InLoop(() => fade = fader.FadeInAsync(delay));
        rig.Step();
        Assert.True(fade!.IsCompletedSuccessfully);
        Assert.Equal(0f, fader.Color.A);
        Assert.False(fader.Overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_broken_off_while_the_view_is_covered_is_cleared_at_once()
    {
        using var rig = new FlowRig();
        var fader = CameraFader.For(new GameObject("Camera", null, rig.World));
        Task? fade = null;
        rig.InLoop(() => fade = fader.FadeOutAsync(0f, new ColorF(0.5f, 0.5f, 0.5f)));
        rig.Step();
        Assert.True(fade!.IsCompletedSuccessfully);
        Assert.True(fader.Overlay!.GameObject.ActiveSelf);

        // No loop call or step follows, so Clear has to reset the alpha and hide the overlay
        // before it returns.
        fader.Clear();

        Assert.Equal(0f, fader.Color.A);
        Assert.False(fader.Overlay.GameObject.ActiveSelf);
    }

    private static FlowRig EffectRig(List<string> journal, bool failFadeOut = false)
    {
        // Declared before it is built because State and Camera capture it. They run only when the
        // effect calls the clock or fader, so neither may be called while the rig is still being
        // constructed.
        FlowRig? rig = null;
        string State() =>
            $"{(rig!.Locker.IsLocked ? "locked" : "unlocked")}, {(rig.IsShowing<StartScreenUIWindow>() ? "start screen back" : "screens hidden")}";
        // Only a priority of exactly 100 reads as on; any other value is written as off.
        string Camera() =>
            $"{(rig!.Locker.IsLocked ? "locked" : "unlocked")}, stage camera {(Autofac.ResolutionExtensions.Resolve<UpgradeEffect>(rig.Scope).Rig!.VirtualCamera!.Priority == 100 ? "on" : "off")}";
        rig = new FlowRig(configure: b =>
        {
            // The invariant culture keeps "0.25" from turning into "0,25" on some machines, which
            // would break the text comparison.
            b.RegisterInstance(new RecordingClock(s => journal.Add($"wait {s.ToString(System.Globalization.CultureInfo.InvariantCulture)} {State()}"))).As<IEffectClock>();
            b.RegisterInstance(new RecordingFader(
                s => journal.Add($"fade out {s.ToString(System.Globalization.CultureInfo.InvariantCulture)} {Camera()}"),
                s => journal.Add($"fade in {s.ToString(System.Globalization.CultureInfo.InvariantCulture)} {Camera()}"),
                failFadeOut)).As<ICameraFader>();
        });
        return rig;
    }

    private static UpgradeEffect Effect(FlowRig rig) => rig.Handler<UpgradeEffect>();

    private static string CurrentId(FlowRig rig) => rig.Levels.Resolve<VehicleDataProvider>().GetCurrentVehicleConfig()!.Id;

    /// <summary>
    /// Waits cost no time: the call is recorded and an already completed task lets the awaiting
    /// effect carry on at once.
    /// </summary>
    private sealed class RecordingClock(Action<float> record) : IEffectClock
    {
        public Task Delay(float seconds, CancellationToken cancellationToken = default)
        {
            record(seconds);
            return Task.CompletedTask;
        }
    }

    private sealed class RecordingFader(Action<float> fadeOut, Action<float> fadeIn, bool failFadeOut) : ICameraFader
    {
        public Task FadeOutAsync(float delay, ColorF fadeColor, CancellationToken cancellationToken = default)
        {
            fadeOut(delay);
            // The failure comes back as a faulted task, after the call was recorded, so the effect
            // meets it when it awaits the fade.
            return failFadeOut ? Task.FromException(new InvalidOperationException("the fade broke")) : Task.CompletedTask;
        }

        public Task FadeInAsync(float delay, CancellationToken cancellationToken = default)
        {
            fadeIn(delay);
            return Task.CompletedTask;
        }
    }
}
