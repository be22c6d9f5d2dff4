using Engine.Core;
using Engine.Di;

namespace Halvrick.Meta.DebugMenu;

/// <summary>Makes the debug window once, when the root container starts, and keeps it across scene loads.</summary>
public sealed class DebugWindowSpawner(Template debugWindowTemplate, IInstantiator instantiator, World world) : IInitializable
{
    public GameObject? Window { get; private set; }

    public DebugMenuUI? Menu => Window?.GetComponent<DebugMenuUI>();

    public void Initialize()
    {
        if (Window is { IsAlive: true })
        {
            return;
        }

        Window = instantiator.Instantiate(debugWindowTemplate);
        world.Scenes.DontDestroyOnLoad(Window);
    }
}
