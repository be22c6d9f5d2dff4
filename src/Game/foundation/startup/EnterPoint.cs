using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Meta.Analytics;
using Halvrick.Meta.Offers;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Halvrick.Startup;

/// <summary>
/// The game's entry: once the root container has bound every service, it runs the start-up steps behind
/// the transition screen, one after another, and ends with the first level loaded and the
/// application-loaded event sent. No step can hold the player on the cover: each is logged as it starts
/// and ends, a step that fails is logged and the next one runs, and a step that does not finish within
/// its time-out is logged as a warning and left to finish on its own.
/// </summary>
public sealed class EnterPoint : IInitializable
{
    public const int TargetFrameRate = 60;

    private readonly UIWindowsProvider _windowsProvider;
    private readonly AnalyticsTracker _analytics;
    private readonly CommandExecutor _commands;
    private readonly World _world;
    private readonly FrameScheduler _frames;
    private readonly float _stepTimeout;

    public EnterPoint(UIWindowsProvider windowsProvider, AnalyticsTracker analytics, CommandExecutor commands, World world, FrameScheduler frames, StartupSettings? settings = null)
    {
        _windowsProvider = windowsProvider;
        _analytics = analytics;
        _commands = commands;
        _world = world;
        _frames = frames;
        var timeout = settings?.StepTimeoutSeconds ?? StartupSettings.DefaultStepTimeoutSeconds;
        _stepTimeout = float.IsFinite(timeout) && timeout > 0f ? timeout : StartupSettings.DefaultStepTimeoutSeconds;
    }

    /// <summary>Runs once, when the root container starts its services; the sequence goes on over the next frames.</summary>
    public void Initialize()
    {
#if DEBUG
        Log.Info("Is DEBUG build");
#else
        Log.Info("Is RELEASE build");
#endif
        InitializeAsync().Forget();
    }

    /// <summary>Loads the level the player was on.</summary>
    public Task LoadLevel() => _commands.ExecuteAsync<LoadLastPlayedLevel>();

    private async Task InitializeAsync()
    {
        Log.Info("Start-up began");

        // The frame rate and the show request happen before Initialize returns, so the very first frame
        // drawn is already the cover.
        _world.Time.TargetFrameRate = TargetFrameRate;
        var transition = ShowTransitionScreen();
        await RunStep("Transition screen", () => transition?.WaitShowAnimation() ?? Task.CompletedTask);

        await RunStep(nameof(FixVehiclesDataCommand), () => _commands.ExecuteAsync<FixVehiclesDataCommand>());
        await RunStep(nameof(InitMorbeloCommand), () => _commands.ExecuteAsync<InitMorbeloCommand>());
        await RunStep(nameof(PreloadLaunchLevels), () => _commands.ExecuteAsync<PreloadLaunchLevels>());
        await RunStep(nameof(CheckOffersStartCommand), () => _commands.ExecuteAsync<CheckOffersStartCommand>());
        await RunStep(nameof(LoadLastPlayedLevel), LoadLevel);

        try
        {
            _windowsProvider.HideWindowSafe<TransitionScreenUIWindow>();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Hiding the transition screen failed");
        }

        try
        {
            _analytics.SendApplicationLoaded();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Sending the application-loaded event failed");
        }

        Log.Info("Start-up finished");
    }

    private TransitionScreenUIWindow? ShowTransitionScreen()
    {
        try
        {
            var window = _windowsProvider.ShowWindowSafe<TransitionScreenUIWindow>(true, null);
            if (window is null)
            {
                Log.Error("The transition screen could not be shown; the start-up goes on without it");
            }

            return window;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Showing the transition screen failed; the start-up goes on without it");
            return null;
        }
    }

    private async Task RunStep(string name, Func<Task> step)
    {
        Log.Info($"Start-up step {name} started");
        Task running;
        try
        {
            running = step();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Start-up step {name} failed");
            return;
        }

        if (!running.IsCompleted)
        {
            await WithinTimeout(name, running);
        }

        if (!running.IsCompleted)
        {
            return;
        }

        try
        {
            await running;
            Log.Info($"Start-up step {name} finished");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Start-up step {name} failed");
        }
    }

    private async Task WithinTimeout(string name, Task running)
    {
        // The time-out counts unscaled time: a paused game must not stretch it, nor a stalled frame cut it short.
        using var timeout = new CancellationTokenSource();
        var limit = _frames.Delay(_stepTimeout, DelayKind.Unscaled, timeout.Token);
        var first = await Task.WhenAny(running, limit);
        timeout.Cancel();
        limit.Forget();
        if (first != running)
        {
            Log.Warning($"Start-up step {name} did not finish within {_stepTimeout:0.#} s; going on without it");
            running.Forget();
        }
    }
}
