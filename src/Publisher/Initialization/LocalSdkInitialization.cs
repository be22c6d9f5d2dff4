using Engine.Core;

namespace Publisher;

/// <summary>
/// Comes up after a short delay of real (unscaled) time, so that the game's wait on the publisher is
/// exercised the way it is with a networked service. Runs as an engine module of its world.
/// </summary>
public sealed class LocalSdkInitialization : ISdkInitialization, IEngineModule
{
    public const float DefaultDelaySeconds = 0.5f;

    private readonly World _world;
    private float _remaining;

    /// <summary>Installs itself in the world; a delay of 0 is initialised at once.</summary>
    public LocalSdkInitialization(World world, float delaySeconds = DefaultDelaySeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        if (!float.IsFinite(delaySeconds) || delaySeconds < 0f)
        {
            Log.Warning($"Publisher initialisation delay {delaySeconds} is not a usable number of seconds; using {DefaultDelaySeconds}");
            delaySeconds = DefaultDelaySeconds;
        }

        _remaining = delaySeconds;
        world.AddModule(this);
        if (delaySeconds == 0f)
        {
            Complete();
        }
    }

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    // Before the tasks module, so that an awaiting wait sees the state in the frame it changed.
    public int Order => ModuleOrder.Tasks - 10;

    public void Update()
    {
        if (IsInitialized)
        {
            return;
        }

        _remaining -= _world.Time.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            Complete();
        }
    }

    /// <summary>Skips what is left of the delay.</summary>
    public void Complete()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Log.Info("Publisher services initialised");
        Callbacks.Invoke(Initialized, "A handler of the publisher initialisation");
    }
}
