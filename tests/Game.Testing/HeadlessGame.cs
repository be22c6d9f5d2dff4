using System.Numerics;
using Autofac;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.Tasks;
using Engine.UI;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Startup;
using Halvrick.UISystem;
using Publisher;

namespace Game.Testing;

/// <summary>How a headless run of the game is set up; every field has the plain default.</summary>
public sealed record HeadlessGameOptions
{
    /// <summary>The player's preference store; an empty in-memory one when none is given. The caller keeps one it gives.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>The publisher's data folder (analytics log, caches); a temporary one of the run's own when none is given.</summary>
    public string? DataFolder { get; init; }

    /// <summary>How long the publisher's services take to come up.</summary>
    public float PublisherDelaySeconds { get; init; }

    public StartupSettings? Startup { get; init; }

    /// <summary>The content folder; the one beside the program when none is given.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The length of each frame the run steps.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>Runs with the debug switch: the debug menu and the frame-rate widgets are built.</summary>
    public bool Debug { get; init; }

    /// <summary>
    /// When set, the run plays the same each time: its random draws come from this seed and each frame takes up
    /// every worker job scheduled before it, and content bundles load within the frame that asks for them. A race
    /// scripted frame by frame otherwise follows the machine's load.
    /// </summary>
    public int? RepeatableSeed { get; init; }

    /// <summary>What the publisher's pages are handed to; one that only records them when none is given, so no run opens a browser.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Measures text with the shipped font's own widths, as the window does, instead of the fixed-width stand-in.</summary>
    public bool FontMetrics { get; init; }
}

/// <summary>
/// The real game booted on the headless platform, as the tests and the benchmarks drive it: frames of a fixed
/// length, a scripted player's hands (the pointer, whose press launches a race and whose hold is the throttle,
/// and the keys, which can steer towards a point by themselves) and the game's own services to look at.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private const float SteerDeadZone = 0.05f;

    /// <summary>Where the player's thumb rests: low in the middle, on the stick's area.</summary>
    private static readonly Vector2 ThumbPoint = new(640f, 520f);

    private readonly LogCapture _startupLog;
    private readonly string? _ownFolder;
    private readonly IDisposable? _draws;
    private Func<Vector3?>? _steerTarget;
    private bool _disposed;

    private HeadlessGame(HeadlessGameOptions options)
    {
        Frame = options.FrameSeconds;
        Platform = new HeadlessPlatform(text: options.FontMetrics ? FontMetricsTextMeasurer.LoadShipped() ?? throw new InvalidOperationException("The shipped font was not found for its metrics.") : null);
        Preferences = options.Preferences ?? new InMemoryPreferenceStore();
        DataFolder = options.DataFolder ?? (_ownFolder = Directory.CreateTempSubdirectory("halvrick-game-").FullName);

        // The start-up's flows begin inside the boot and log on the flow they began on: a capture of that
        // flow alone sees this run's start-up end, whatever else runs beside it in the process.
        _startupLog = Log.Capture();
        _draws = options.RepeatableSeed is { } seed ? Engine.Mathematics.RandomSource.Repeatable(seed) : null;
        try
        {
            Game = GameBootstrap.Start(Platform, new GameBootstrapOptions
            {
                Preferences = Preferences,
                Publisher = new PublisherSettings { DataFolder = DataFolder, InitializationDelaySeconds = options.PublisherDelaySeconds },
                Startup = options.Startup,
                ContentRoot = options.ContentRoot,
                UrlOpener = options.UrlOpener ?? OpenedPages,
                Debug = options.Debug,
            });
            if (_draws is not null)
            {
                Engine.Jobs.JobScheduler.Of(Game.World).Lockstep = true;

                // The launch's bundle checks and downloads otherwise end on whichever frame the pool gets to them,
                // and the frames the start-up takes shift every fixed step after it against the frames.
                if (Game.Project.Container.ResolveOptional<Engine.Content.AssetBundleLoader>() is { } bundles)
                {
                    bundles.Inline = true;
                }
            }
        }
        catch
        {
            _draws?.Dispose();
            DeleteOwnFolder();
            throw;
        }
        finally
        {
            _startupLog.Dispose();
        }
    }

    /// <summary>Raised after every frame <see cref="Step"/> runs.</summary>
    public event Action? Stepped;

    public float Frame { get; }

    public HeadlessPlatform Platform { get; }

    /// <summary>The pages the game asked the browser to open, when the run was given no opener of its own.</summary>
    public RecordingUrlOpener OpenedPages { get; } = new();

    public GameBootstrap Game { get; }

    public IPreferenceStore Preferences { get; }

    public string DataFolder { get; }

    public string AnalyticsFile => Path.Combine(DataFolder, JsonLinesAnalytics.DefaultFileName);

    public string[] AnalyticsLines => File.Exists(AnalyticsFile) ? File.ReadAllLines(AnalyticsFile) : [];

    public IContainer Container => Game.Project.Container;

    public World World => Game.World;

    public UIWindowsProvider Windows => Container.Resolve<UIWindowsProvider>();

    public LevelChanger Levels => Container.Resolve<LevelChanger>();

    public LevelFacade Level => Levels.CurrentLevel ?? throw new InvalidOperationException("No level is loaded.");

    public LevelFlowManager Flow => Level.FlowManager;

    public Halvrick.Vehicles.Vehicle Vehicle =>
        Flow.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles) && vehicles.Vehicle is { } vehicle
            ? vehicle
            : throw new InvalidOperationException("The level has no vehicle.");

    /// <summary>The debug menu of a run with the debug switch; throws in a run without it.</summary>
    public Halvrick.Meta.DebugMenu.DebugMenuUI DebugMenu =>
        Container.ResolveOptional<Halvrick.Meta.DebugMenu.DebugWindowSpawner>()?.Menu
        ?? throw new InvalidOperationException("This run has no debug menu: it was started without the debug switch.");

    /// <summary>Whether the start-up has run to its end.</summary>
    public bool IsStarted => _startupLog.Entries.Any(static e => e.Message == "Start-up finished");

    /// <summary>Builds the game; its start-up runs over the frames that follow.</summary>
    public static HeadlessGame Start(HeadlessGameOptions? options = null) => new(options ?? new HeadlessGameOptions());

    /// <summary>Builds the game and runs it until its start-up has finished; throws when it does not within the time given.</summary>
    public static HeadlessGame Boot(HeadlessGameOptions? options = null, float maxSeconds = 60f)
    {
        var game = Start(options);
        if (!game.RunUntilStarted(maxSeconds))
        {
            var showing = game.Describe();
            game.Dispose();
            throw new InvalidOperationException($"The start-up did not finish within {maxSeconds} s of game time: {showing}");
        }

        return game;
    }

    /// <summary>
    /// A run of the game on a player's own files (the store and the data folder, both kept by the caller),
    /// booted and settled on its first screen, with the offers the start screen opens by itself declined, as a
    /// player who only came to race.
    /// </summary>
    public static HeadlessGame BootForPlayer(IPreferenceStore store, string dataFolder, int? repeatableSeed = null)
    {
        var game = Boot(new HeadlessGameOptions { Preferences = store, DataFolder = dataFolder, RepeatableSeed = repeatableSeed }, maxSeconds: 30f);
        game.Settle();
        game.DeclineOffers();
        return game;
    }

    /// <summary>
    /// A run of the game on a player's store at 30 frames a second, waited on until its start screen shows and
    /// has stood a second, with the offers it opens by itself declined: the start screen as a player meets it.
    /// </summary>
    public static HeadlessGame BootOnStartScreen(IPreferenceStore store)
    {
        var game = Boot(new HeadlessGameOptions { Preferences = store, FrameSeconds = 1f / 30f });
        if (!game.RunUntil(() => game.IsShowing<Halvrick.UI.StartScreenUIWindow>(), 10f))
        {
            var showing = game.Describe();
            game.Dispose();
            throw new InvalidOperationException($"The start screen did not show: {showing}");
        }

        game.Run(1f);
        game.DeclineOffers();
        return game;
    }

    public bool RunUntilStarted(float maxSeconds) => RunUntil(() => IsStarted, maxSeconds);

    /// <summary>Until the window on top has come in (the cover gone) and had its moment to open a popup of its own.</summary>
    public void Settle()
    {
        RunUntil(() => Windows.GetTopmostShowingWindow() is { IsShowing: false } top && top is not Halvrick.UI.TransitionScreenUIWindow, 10f);
        Run(0.5f);
    }

    /// <summary>
    /// Writes into a player's store the level record of one who has won that many regular levels in a row
    /// and stands at the next one, as the game itself would have stored it; for a run booted on that store.
    /// A player who has won bosses on the way left the last of them when <paramref name="lastBossLeftAt"/>
    /// regular levels were won.
    /// </summary>
    public static void StoreFinishedLevels(IPreferenceStore store, int finished, int bossesWon = 0, int lastBossLeftAt = 0)
    {
        ArgumentNullException.ThrowIfNull(store);
        var record = new Halvrick.PlayerDataSystem.LevelsPlayerData.Data
        {
            CurrentLevelIndex = finished,
            BackupLevelIndex = finished,
            FinishedLevelsCount = finished,
            TotalTriesCount = finished + bossesWon,
            CurrentBossLevelIndex = bossesWon,
            BossRevealLevelIndex = lastBossLeftAt,
        };
        store.SetString(Halvrick.PlayerDataSystem.PlayerDataProvider.PlayerDataPrefsKeyPrefix + nameof(Halvrick.PlayerDataSystem.LevelsPlayerData), Newtonsoft.Json.JsonConvert.SerializeObject(record));
    }

    public void Step()
    {
        Steer();
        World.Step(Frame);
        Stepped?.Invoke();
    }

    /// <summary>Steps until the condition holds, for at most that much game time; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (var i = 0; i < frames && !done(); i++)
        {
            Step();
        }

        return done();
    }

    public void Run(float seconds) => RunUntil(static () => false, seconds);

    /// <summary>
    /// Starts an async flow of the game (a command, a load) under the frame loop's context, so that it comes
    /// back to the loop after its awaits rather than to the caller's thread or the thread pool.
    /// </summary>
    public Task OnLoop(Func<Task> flow)
    {
        using (FrameScheduler.Of(World).EnterContext())
        {
            return flow();
        }
    }

    /// <summary>
    /// Loads a level as <paramref name="load"/> asks the changer, and runs until the level waits behind its
    /// start screen; true when it did in that time.
    /// </summary>
    public bool LoadToStartScreen(Func<LevelChanger, Task> load, float maxSeconds = 30f)
    {
        var loading = OnLoop(() => load(Levels));
        return RunUntil(() => loading.IsCompleted && IsShowing<Halvrick.UI.StartScreenUIWindow>(), maxSeconds);
    }

    public bool IsShowing<T>()
        where T : UIWindowBase => Windows.TryGetShowingWindow<T>(out _);

    /// <summary>The window of that kind that is showing; throws when none is.</summary>
    public T Showing<T>()
        where T : UIWindowBase =>
        Windows.TryGetShowingWindow<T>(out var window) ? window! : throw new InvalidOperationException($"{typeof(T).Name} is not showing: {Describe()}");

    /// <summary>The press on the screen that launches a race, handed to the game's tap handler at once.</summary>
    public void TapToLaunch()
    {
        using (FrameScheduler.Of(World).EnterContext())
        {
            Container.Resolve<InputClickHandler>().OnPointerDown(new PointerEventData(0));
        }
    }

    /// <summary>The thumb on the screen and W held: the throttle, and the climb once the vehicle flies.</summary>
    public void PressAndHold()
    {
        Press(ThumbPoint);
        Platform.Input.KeysDown.Add(Key.W);
    }

    public void LiftThumb()
    {
        Platform.Input.MouseButtonsDown.Remove(MouseButton.Left);
        Platform.Input.KeysDown.Remove(Key.W);
    }

    /// <summary>Taps the middle of a component's rectangle on the screen.</summary>
    public void Tap(Component target) =>
        Tap(target.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{target.GameObject.Name} is not on the screen."));

    /// <summary>Taps the middle of a rectangle on the screen: moves there, presses, lifts.</summary>
    public void Tap(RectTransform target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var middle = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        LiftThumb();
        Step();
        Press(new Vector2(middle.X, Platform.ScreenHeight - middle.Y));
        Step();
        LiftThumb();
        Step();
    }

    /// <summary>Taps the button of that name on a window once the window has come in (until then it lets taps through).</summary>
    public void TapButton(UIWindowBase window, string name)
    {
        if (!TryTapButton(window, name))
        {
            throw new InvalidOperationException($"{window.GetType().Name} went before its \"{name}\" could be tapped: {Describe()}");
        }
    }

    /// <summary>
    /// Taps the button of that name once the window has come in, if the window is still the one on top by then;
    /// false when it went meanwhile, so the tap cannot fall through to whatever shows under it.
    /// </summary>
    public bool TryTapButton(UIWindowBase window, string name) => TryTapButton(window, window, name);

    /// <summary>As <see cref="TryTapButton(UIWindowBase, string)"/>, for the button of that name inside a part of the window.</summary>
    public bool TryTapButton(UIWindowBase window, Component within, string name)
    {
        ArgumentNullException.ThrowIfNull(within);
        if (!RunUntil(() => !window.IsShowing, 5f))
        {
            throw new InvalidOperationException($"{window.GetType().Name} does not finish coming in");
        }

        if (window.IsHiding || !ReferenceEquals(Windows.GetTopmostShowingWindow(), window))
        {
            return false;
        }

        var button = within.GetComponentsInChildren<IPointerClickHandler>()
            .OfType<Component>()
            .FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"{window.GetType().Name} has no button \"{name}\"");
        Tap(button);

        // The game's buttons act once their click has played. Until then the window stays on top, and a
        // caller tapping again would press the screen under it in the frame the window goes (the start
        // screen, whose launch input would start a race the player never asked for).
        if (button is Halvrick.UI.AnimatedButton animated && !RunUntil(() => !animated.IsBlocked || !animated.IsAlive, 2f))
        {
            throw new InvalidOperationException($"\"{name}\" of {window.GetType().Name} never acted on its tap");
        }

        return true;
    }

    /// <summary>Opens the debug menu by its corner button, as a tester would, and taps the tab of that page ("Toggles", "Setters", "Levels", "Level").</summary>
    public void OpenDebugPage(string page)
    {
        var menu = DebugMenu;
        if (!menu.IsShowing)
        {
            Tap(menu.ToggleDebugMenuButton ?? throw new InvalidOperationException("The debug menu has no corner button."));
        }

        var tab = menu.GetComponentsInChildren<Halvrick.UI.AnimatedButton>().FirstOrDefault(b => b.GameObject.Name == page + " tab")
            ?? throw new InvalidOperationException($"The debug menu has no page \"{page}\"");
        Tap(tab);

        // The page's controls start in the frame after it opens.
        Step();
    }

    /// <summary>The control of that kind in the debug window, shown or not.</summary>
    public T DebugControl<T>()
        where T : Component =>
        DebugMenu.GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault() ?? throw new InvalidOperationException($"The debug window has no {typeof(T).Name}");

    /// <summary>A quick press of Esc, pressed and let go between two frames.</summary>
    public void TapEscape()
    {
        Platform.Input.KeysPressed.Add(Key.Escape);
        Step();
        Step();
    }

    /// <summary>Goes back from the offer windows the start screen opens by itself, as a player not interested would.</summary>
    public void DeclineOffers()
    {
        for (var i = 0; i < 4 && IsOfferShowing(); i++)
        {
            TapEscape();
            RunUntil(() => !IsOfferShowing(), 2f);
        }
    }

    private bool IsOfferShowing() =>
        IsShowing<Halvrick.UI.NoAdsScreenUIWindow>() || IsShowing<Halvrick.UI.SoftScreenUIWindow>() || IsShowing<Halvrick.UI.TankOfferScreenUIWindow>();

    /// <summary>From now on every frame steers with A or D towards the point given, while there is one.</summary>
    public void SteerTowards(Func<Vector3?>? target)
    {
        _steerTarget = target;
        if (target is null)
        {
            Platform.Input.KeysDown.Remove(Key.A);
            Platform.Input.KeysDown.Remove(Key.D);
        }
    }

    /// <summary>Where the race stands, for the message of a failed step.</summary>
    public string Describe()
    {
        if (Levels.CurrentLevel is not { } level)
        {
            return $"no level is loaded; windows {ShowingWindows()}";
        }

        var flow = level.FlowManager;
        var vehicle = flow.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles) && vehicles.Vehicle is { } v
            ? $"vehicle at {v.Position}, {v.Speed:0.0} m/s, grounded {v.VehicleController.IsGrounded}"
            : "no vehicle";
        return $"{level.Config.Name}: {vehicle}; "
            + $"finish crossed {flow.IsFinishCrossed}, finished {flow.IsRaceFinished}, failed {flow.IsRaceFailed}; windows {ShowingWindows()}; "
            + $"monster {level.Monster?.MonsterHealth.VoxelsCount.Value} voxels";
    }

    /// <summary>Quits the game, as when the player closes the window; a store the caller gave stays open.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Game.Dispose();
        _draws?.Dispose();
        DeleteOwnFolder();
    }

    private string ShowingWindows() => string.Join(", ", Windows.CurrentShowingWindows.Select(w => w.GetType().Name));

    private void DeleteOwnFolder()
    {
        if (_ownFolder is null)
        {
            return;
        }

        try
        {
            Directory.Delete(_ownFolder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    private void Press(Vector2 topLeftPixels)
    {
        Platform.Input.MousePosition = topLeftPixels;
        Platform.Input.MouseButtonsDown.Add(MouseButton.Left);
    }

    /// <summary>Only while a point is given: otherwise the keys are the caller's own.</summary>
    private void Steer()
    {
        if (_steerTarget is null)
        {
            return;
        }

        var keys = Platform.Input.KeysDown;
        keys.Remove(Key.A);
        keys.Remove(Key.D);
        if (_steerTarget() is not { } target || Levels.CurrentLevel is null)
        {
            return;
        }

        var vehicle = Vehicle;
        var to = target - vehicle.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 0.01f)
        {
            return;
        }

        var side = Vector3.Dot(Vector3.Normalize(to), Vector3.Transform(Vector3.UnitX, vehicle.Rotation));
        if (side > SteerDeadZone)
        {
            keys.Add(Key.D);
        }
        else if (side < -SteerDeadZone)
        {
            keys.Add(Key.A);
        }
    }
}

/// <summary>Stands in for the browser: keeps every address it is asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = [];

    public IReadOnlyList<Uri> Opened => _opened;

    public bool Open(Uri url)
    {
        _opened.Add(url);
        return true;
    }
}
