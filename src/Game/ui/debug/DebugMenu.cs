/*
 * Connects two buttons to the injected ILevelDebugFacade, which does the actual work. Start
 * subscribes the handlers, each click forwards one call, and OnDestroy removes them.
 */
using Engine.Core;
using Engine.Di;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's level actions: complete the level at once, or load it anew.</summary>
public sealed class DebugMenu : Behaviour
{
    /// <summary>
    /// While this is null, clicks do nothing.
    /// </summary>
    private ILevelDebugFacade? _debug;
    private AnimatedButton? _destructionBound;
    private AnimatedButton? _restartBound;

    public AnimatedButton? DestructionButton { get; set; }

    public AnimatedButton? RestartButton { get; set; }

    [Inject]
    internal void Construct(ILevelDebugFacade debug) => _debug = debug;

    protected override void Start()
    {
        // Each button is optional and checked on its own, so a menu with only one of them still
        // works.
        if (DestructionButton is { IsAlive: true } destruction)
        {
            destruction.onClick.AddListener(RunDestruction);
            _destructionBound = destruction;
        }

        if (RestartButton is { IsAlive: true } restart)
        {
            restart.onClick.AddListener(RestartLevel);
            _restartBound = restart;
        }
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the buttons remembered in Start, not from the public properties, which
        // may have changed; a button never bound is null and skipped.
        _destructionBound?.onClick.RemoveListener(RunDestruction);
        _restartBound?.onClick.RemoveListener(RestartLevel);
        _destructionBound = null;
        _restartBound = null;
    }

    private void RunDestruction() => _debug?.RunDestruction();

    private void RestartLevel() => _debug?.RestartLevel();
}
