using Autofac;
using Autofac.Core;
using Engine.Core;

namespace Engine.Di;

/// <summary>
/// Sits on the root of a template and carries installers. When a copy of the template is made through an
/// <see cref="IInstantiator"/>, a child container of the instantiator's container is built from them; the
/// copy's components are injected from it before they wake. The container runs its own hooks: initialise
/// when this component starts (before the first update after the copy is active), the per-frame ones in
/// this component's update, fixed update and late update while the copy is active, and it is disposed,
/// with everything it made in reverse order, when the root object is destroyed.
/// </summary>
public sealed class GameObjectContext : Behaviour
{
    private readonly List<IModule> _installers = [];
    private readonly List<Type> _installerTypes = [];
    private readonly object _owner = new();
    private HookRunner? _hooks;
    private ILifetimeScope? _parent;
    private bool _started;
    private bool _disposed;

    /// <summary>The container built on this copy; null until it is built.</summary>
    public ILifetimeScope? Scope { get; private set; }

    public bool IsBuilt => Scope is not null;

    public bool IsDisposed => _disposed;

    /// <summary>Raised once when the container has been disposed.</summary>
    public event Action<GameObjectContext>? Disposed;

    public GameObjectContext AddInstaller(IModule installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        ThrowIfBuilt();
        _installers.Add(installer);
        return this;
    }

    /// <summary>An installer made from the parent container at build time, so it can take injected members.</summary>
    public GameObjectContext AddInstaller<T>()
        where T : IModule
    {
        ThrowIfBuilt();
        _installerTypes.Add(typeof(T));
        return this;
    }

    public T Resolve<T>()
        where T : notnull => (Scope ?? throw new InvalidOperationException($"The context on {Name} has no container yet.")).Resolve<T>();

    internal void Build(ILifetimeScope parent, object[] extraArgs)
    {
        ThrowIfBuilt();
        ObjectDisposedException.ThrowIf(_disposed, this);
        var parentInstantiator = new Instantiator(parent);
        var installers = new List<IModule>(_installers);
        foreach (var type in _installerTypes)
        {
            installers.Add((IModule)parentInstantiator.Instantiate(type, extraArgs));
        }

        _parent = parent;
        var root = GameObject;
        Scope = parent.BeginLifetimeScope(b =>
        {
            ScopeConventions.Apply(b, _owner, root);
            b.RegisterInstance(this).ExternallyOwned();
            foreach (var installer in installers)
            {
                b.RegisterModule(installer);
            }
        });
        OwnedScopes.TieToParent(parent, Scope);
        Scope.CurrentScopeEnding += (_, _) => OnScopeEnding();
        _hooks = new HookRunner(Scope, _owner, Name);
        root.Destroyed += _ => DisposeScope();
        if (_started)
        {
            _hooks.Start();
        }
    }

    protected internal override void Start()
    {
        _started = true;
        if (_hooks is null)
        {
            Log.Warning($"The context on {Name} was made without an instantiator, so it has no container.");
            return;
        }

        _hooks.Start();
    }

    protected internal override void Update() => _hooks?.Tick();

    protected internal override void FixedUpdate() => _hooks?.FixedTick();

    protected internal override void LateUpdate() => _hooks?.LateTick();

    protected internal override void OnDestroy() => DisposeScope();

    private void DisposeScope()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _hooks?.Stop();
        try
        {
            Scope?.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Disposing the container of {Name}");
        }

        // A factory's child container exists for this one product: it goes with it.
        if (_parent is { Tag: var tag } && OwnedScopes.IsFactoryTag(tag))
        {
            try
            {
                _parent.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Disposing the factory container of {Name}");
            }
        }

        try
        {
            Disposed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A dispose listener of the context on {Name} failed");
        }
    }

    private void OnScopeEnding()
    {
        // The parent went first (a level's container taking its monster's with it): stop the hooks, and
        // disposal listeners still hear of it.
        if (!_disposed)
        {
            _disposed = true;
            _hooks?.Stop();
            try
            {
                Disposed?.Invoke(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A dispose listener of the context on {Name} failed");
            }
        }
    }

    private void ThrowIfBuilt()
    {
        if (IsBuilt)
        {
            throw new InvalidOperationException($"The context on {Name} is already built.");
        }
    }
}
