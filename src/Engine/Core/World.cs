using System.Diagnostics;
using Engine.Backend;

namespace Engine.Core;

/// <summary>
/// One running game: its time, scenes, behaviours, engine modules and platform. The frame loop runs
/// input → fixed steps → update → tasks → late update → end-of-frame destruction → render.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<IEngineModule> _modules = [];
    private readonly Dictionary<Type, IEngineModule> _moduleByType = [];
    private IEngineModule[] _ordered = [];
    private double _lastClock = double.NaN;
    private int _mainThreadId = Environment.CurrentManagedThreadId;
    private bool _disposed;

    public World(IPlatform? platform = null)
    {
        Platform = platform ?? new Backend.Headless.HeadlessPlatform();
        Time = new Time();
        Time.TargetFrameRateChanged += fps => Platform.SetTargetFrameRate(fps);
        Behaviours = new BehaviourRunner();
        Destroyer = new Destroyer(this);
        MakeCurrent();
        Scenes = new SceneManager(this);
    }

    /// <summary>The world of the calling thread: the one last made current, which the frame loop does every frame.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is current on this thread; create a World first.");

    public static World? CurrentOrNull => _current;

    public IPlatform Platform { get; }

    public Time Time { get; }

    public SceneManager Scenes { get; }

    public bool IsDisposed => _disposed;

    /// <summary>Whether the caller is on the thread that steps this world (the one that made it, until the first frame).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>The installed modules in their run order.</summary>
    public IReadOnlyList<IEngineModule> Modules => _ordered;

    /// <summary>Milliseconds the last frame's own work took, rendering included.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>
    /// Made current on the stepping thread for the length of each frame, so that awaits inside a frame
    /// come back to the frame loop. The task scheduler installs its own here.
    /// </summary>
    public SynchronizationContext? FrameContext { get; set; }

    internal BehaviourRunner Behaviours { get; }

    internal Destroyer Destroyer { get; }

    /// <summary>
    /// Moves on whenever the shape of the hierarchy changes (a parent set, the order of children, a component added or removed) or a
    /// rectangle's placement is set. Placements derived from the hierarchy are kept while it stands still, so an
    /// interface that does not move costs no recomputation.
    /// </summary>
    internal long LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Throws, in debug builds, when called off the thread that steps this world. The world's objects and its
    /// physics are not guarded against other threads: a worker or a stray continuation that touched them would
    /// corrupt them now and then, far from the fault, where this names it at once.
    /// </summary>
    [Conditional("DEBUG")]
    public void AssertMainThread(string what, object? subject = null)
    {
        if (!IsMainThread)
        {
            FailOffMainThread(what, subject);
        }
    }

    public T? TryGetModule<T>()
        where T : class, IEngineModule => _moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    public T GetModule<T>()
        where T : class, IEngineModule => TryGetModule<T>() ?? throw new InvalidOperationException($"The engine module {typeof(T).Name} is not installed.");

    /// <summary>The module of a type, made on first use.</summary>
    public T GetOrAddModule<T>(Func<World, T> create)
        where T : class, IEngineModule => TryGetModule<T>() ?? AddModule(create(this));

    public T AddModule<T>(T module)
        where T : class, IEngineModule
    {
        if (_moduleByType.ContainsKey(typeof(T)))
        {
            throw new InvalidOperationException($"The engine module {typeof(T).Name} is already installed.");
        }

        _moduleByType[typeof(T)] = module;
        _modules.Add(module);
        _ordered = [.. _modules.OrderBy(m => m.Order)];
        return module;
    }

    /// <summary>Runs one frame. Without a delta the platform's clock says how long the last frame was.</summary>
    public void Step(float? deltaSeconds = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        MakeCurrent();
        var frameContext = FrameContext;
        if (frameContext is null)
        {
            StepCore(deltaSeconds);
            return;
        }

        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(frameContext);
        try
        {
            StepCore(deltaSeconds);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private void StepCore(float? deltaSeconds)
    {
        var started = Stopwatch.GetTimestamp();
        var delta = deltaSeconds ?? ClockDelta();
        Time.BeginFrame(delta);

        foreach (var m in _ordered)
        {
            Guard(m, static x => x.EarlyUpdate());
        }

        Behaviours.RunStarts();
        while (Time.TryBeginFixedStep())
        {
            try
            {
                Behaviours.RunFixedUpdate();
                foreach (var m in _ordered)
                {
                    Guard(m, static x => x.FixedUpdate());
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        Behaviours.RunStarts();
        Behaviours.RunUpdate();
        foreach (var m in _ordered)
        {
            Guard(m, static x => x.Update());
        }

        Behaviours.RunLateUpdate();
        foreach (var m in _ordered)
        {
            Guard(m, static x => x.LateUpdate());
        }

        Destroyer.Flush();
        foreach (var m in _ordered)
        {
            Guard(m, static x => x.Render());
        }

        LastFrameMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>Runs frames of a fixed length; tests drive time with this.</summary>
    public void Frames(int count, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Step(deltaSeconds);
        }
    }

    /// <summary>Runs frames of a fixed length until a condition holds or the time runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float timeoutSeconds = 10f, float deltaSeconds = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(timeoutSeconds / deltaSeconds);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Step(deltaSeconds);
        }

        return condition();
    }

    /// <summary>The desktop loop: frames until the platform asks to close.</summary>
    public void Run()
    {
        while (!Platform.ShouldClose && !_disposed)
        {
            Step();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Whoever closes the world is its thread from here on: it is stepped no more.
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        MakeCurrent();
        foreach (var scene in Scenes.Scenes.ToArray())
        {
            Scenes.Unload(scene);
        }

        foreach (var m in _ordered.Reverse())
        {
            try
            {
                m.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Disposing {m.GetType().Name}");
            }
        }

        _disposed = true;
        if (_current == this)
        {
            _current = null;
        }
    }

    /// <summary>Kept apart so the check on the hot paths formats nothing while it holds.</summary>
    private void FailOffMainThread(string what, object? subject)
    {
        var message = $"{string.Format(System.Globalization.CultureInfo.InvariantCulture, what, subject)} off the main thread (thread {Environment.CurrentManagedThreadId}, the world's is {Volatile.Read(ref _mainThreadId)}).";
        Log.Error(message);
        throw new InvalidOperationException(message);
    }

    private static void Guard(IEngineModule m, Action<IEngineModule> call)
    {
        try
        {
            call(m);
        }
        catch (Exception e)
        {
            Log.Exception(e, m.GetType().Name);
        }
    }

    private float ClockDelta()
    {
        var now = Platform.Now;
        var delta = double.IsNaN(_lastClock) ? 0.0 : now - _lastClock;
        _lastClock = now;
        return (float)delta;
    }
}

/// <summary>
/// An engine capability hooked into the frame loop (input, physics, tasks, tweens, cameras, audio, rendering).
/// Modules run in ascending <see cref="Order"/> in each phase, after the behaviours of that phase.
/// </summary>
public interface IEngineModule : IDisposable
{
    int Order { get; }

    /// <summary>Before anything else in a frame: input is read here.</summary>
    void EarlyUpdate()
    {
    }

    /// <summary>Once per fixed step, after the behaviours' fixed updates: the physics step runs here.</summary>
    void FixedUpdate()
    {
    }

    void Update()
    {
    }

    void LateUpdate()
    {
    }

    /// <summary>After the frame's destructions: the frame is drawn here.</summary>
    void Render()
    {
    }

    void IDisposable.Dispose()
    {
    }
}

/// <summary>Module orders: lower runs first within each phase.</summary>
public static class ModuleOrder
{
    public const int Input = -100;
    public const int Physics = 0;
    public const int Tasks = 100;
    public const int Jobs = 150;
    public const int Tweens = 200;
    public const int Ui = 300;
    public const int Cameras = 400;
    public const int Audio = 500;
    public const int Rendering = 1000;
}
