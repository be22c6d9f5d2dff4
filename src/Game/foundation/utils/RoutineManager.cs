using Engine.Core;
using Engine.Tasks;

namespace Halvrick.Utils;

/// <summary>
/// Runs routines, flows that wait on the frame loop, on behalf of objects that are not behaviours, or that
/// need a routine to outlive their own enabled state. A routine is given a token that is cancelled when it is
/// stopped or its host is disabled or destroyed. Each world has one global host, made at its first use and
/// made again after it has been destroyed; any object can also carry a host of its own.
/// </summary>
public sealed class RoutineManager : Behaviour
{
    private readonly List<RoutineHandle> _running = [];

    /// <summary>The current world's global host.</summary>
    public static RoutineManager Instance => Of(World.Current);

    /// <summary>The routines on this host that have neither ended nor been stopped.</summary>
    public int RunningCount => _running.Count;

    /// <summary>The world's global host: the live one, else one on a new object named after this class.</summary>
    public static RoutineManager Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var slot = world.GetOrAddModule(static _ => new GlobalHost());
        if (slot.Host is not { IsAlive: true } host)
        {
            host = new GameObject(nameof(RoutineManager), null, world).AddComponent<RoutineManager>();
            slot.Host = host;
        }

        return host;
    }

    /// <summary>Runs the routine on the current world's global host.</summary>
    public static RoutineHandle Start(Func<CancellationToken, Task> routine) => Instance.Run(routine);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="value"/> seconds of game time, on the global host.</summary>
    public static RoutineHandle Delay(float value, Action? callback)
    {
        var host = Instance;
        var frames = FrameScheduler.Of(host.World);
        return host.Run(async token =>
        {
            await frames.Delay(value, DelayKind.Scaled, token);
            callback?.Invoke();
        });
    }

    /// <summary>Runs the routine on the host of <paramref name="target"/>, giving it one first when it has none.</summary>
    public static void Start(GameObject target, Func<CancellationToken, Task> routine)
    {
        ArgumentNullException.ThrowIfNull(target);
        var host = target.GetComponent<RoutineManager>() ?? target.AddComponent<RoutineManager>();
        host.Run(routine);
    }

    /// <summary>Stops every routine on the host of <paramref name="target"/>, when it has one.</summary>
    public static void KillAll(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.GetComponent<RoutineManager>()?.StopAll();
    }

    /// <summary>Stops the routine of the handle; nothing for none or one that has ended.</summary>
    public static void Kill(RoutineHandle? handle) => handle?.Stop();

    /// <summary>
    /// Starts the routine at once: it runs up to its first wait before this returns. A host that is not
    /// active and enabled starts nothing (logged) and the handle comes back already stopped. A routine that
    /// fails is logged; one that is stopped ends quietly.
    /// </summary>
    public RoutineHandle Run(Func<CancellationToken, Task> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(this);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"A routine could not be started on {GameObject.Name}: its host is not active");
            handle.Stop();
            handle.Ended();
            return handle;
        }

        _running.Add(handle);
        // Started under the frame loop's context, so every later step of the routine resumes on the loop.
        _ = FrameScheduler.Of(World).Run(() => RunGuarded(routine, handle));
        return handle;
    }

    /// <summary>Stops every routine on this host.</summary>
    public void StopAll()
    {
        foreach (var handle in _running.ToArray())
        {
            handle.Stop();
        }
    }

    protected override void OnDisable() => StopAll();

    protected override void OnDestroy() => StopAll();

    private async Task RunGuarded(Func<CancellationToken, Task> routine, RoutineHandle handle)
    {
        try
        {
            await routine(handle.Token);
        }
        catch (OperationCanceledException) when (handle.Token.IsCancellationRequested)
        {
            // Stopped: ending here is what stopping means.
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A routine on {GameObject.Name} failed");
        }
        finally
        {
            _running.Remove(handle);
            handle.Ended();
        }
    }

    /// <summary>The world's slot for its global host.</summary>
    private sealed class GlobalHost : IEngineModule
    {
        public int Order => 0;

        public RoutineManager? Host { get; set; }
    }
}
