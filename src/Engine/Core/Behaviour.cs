using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// A component with a life: awake, enable, start, fixed update, update, late update, disable, destroy.
/// Awake runs once when the object is first active in the hierarchy; start runs once before the first
/// update while enabled; the per-frame callbacks run only while enabled and active in the hierarchy.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, Callbacks> CallbackCache = new();
    private bool _enabled = true;
    private CancellationTokenSource? _destroyCancellation;

    [Flags]
    internal enum Callbacks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            if (IsAwake && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    World.Behaviours.Enable(this);
                }
                else
                {
                    World.Behaviours.Disable(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Cancelled when this behaviour is destroyed; loops and waits started by it end with it.</summary>
    public CancellationToken DestroyCancellationToken => DestroyCancellation.Token(ref _destroyCancellation, IsDestroyed);

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsLive { get; set; }

    internal int[] Slots { get; } = [-1, -1, -1, -1];

    internal Callbacks Overrides => CallbackCache.GetOrAdd(GetType(), FindOverrides);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal void CancelDestroyToken() => DestroyCancellation.Cancel(ref _destroyCancellation, this);

    private static Callbacks FindOverrides(Type type)
    {
        var result = Callbacks.None;
        if (IsOverridden(type, nameof(Update)))
        {
            result |= Callbacks.Update;
        }

        if (IsOverridden(type, nameof(FixedUpdate)))
        {
            result |= Callbacks.FixedUpdate;
        }

        if (IsOverridden(type, nameof(LateUpdate)))
        {
            result |= Callbacks.LateUpdate;
        }

        return result;
    }

    private static bool IsOverridden(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
