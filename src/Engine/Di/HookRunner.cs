using Autofac;
using Engine.Core;

namespace Engine.Di;

/// <summary>
/// Runs one container's own hooks: initialise once, then the per-frame ones. Only bindings made by that
/// container count, so a child never ticks its parent's services a second time. Each call is guarded: one
/// failing service must not stop the others.
/// </summary>
internal sealed class HookRunner(ILifetimeScope scope, object owner, string name)
{
    private ITickable[] _tickables = [];
    private IFixedTickable[] _fixedTickables = [];
    private ILateTickable[] _lateTickables = [];

    public bool IsStarted { get; private set; }

    public bool IsStopped { get; private set; }

    /// <summary>
    /// Asks for every service bound under a hook interface (so it exists from now on, whenever it was meant
    /// to be made), then initialises them in binding order.
    /// </summary>
    public void Start()
    {
        if (IsStarted || IsStopped)
        {
            return;
        }

        IsStarted = true;
        var initializables = ScopeConventions.ResolveOwn<IInitializable>(scope, owner);
        _tickables = [.. ScopeConventions.ResolveOwn<ITickable>(scope, owner)];
        _fixedTickables = [.. ScopeConventions.ResolveOwn<IFixedTickable>(scope, owner)];
        _lateTickables = [.. ScopeConventions.ResolveOwn<ILateTickable>(scope, owner)];
        _ = ScopeConventions.ResolveOwn<IDisposable>(scope, owner);
        foreach (var i in initializables)
        {
            if (IsStopped)
            {
                return;
            }

            Guard(i, static x => x.Initialize(), "Initialize");
        }
    }

    public void Tick()
    {
        foreach (var t in _tickables)
        {
            if (IsStopped)
            {
                return;
            }

            Guard(t, static x => x.Tick(), "Tick");
        }
    }

    public void FixedTick()
    {
        foreach (var t in _fixedTickables)
        {
            if (IsStopped)
            {
                return;
            }

            Guard(t, static x => x.FixedTick(), "FixedTick");
        }
    }

    public void LateTick()
    {
        foreach (var t in _lateTickables)
        {
            if (IsStopped)
            {
                return;
            }

            Guard(t, static x => x.LateTick(), "LateTick");
        }
    }

    public void Stop()
    {
        IsStopped = true;
        _tickables = [];
        _fixedTickables = [];
        _lateTickables = [];
    }

    private void Guard<T>(T service, Action<T> call, string hook)
    {
        try
        {
            call(service);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{hook} of {service?.GetType().Name} in {name}");
        }
    }
}
