using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;

namespace Halvrick.Monster;

/// <summary>
/// Hears which attacks the level chose for a race and plays the dozer's moves their custom event texts
/// name: a text is a list of move names split at ';' ("MECH;UP;SHOVELUP"), run in the order written. At the
/// finish line the dozer lowers its shovel and comes down; its form stays as it is.
/// </summary>
public sealed class DozerLevelEvents : Behaviour
{
    public const string UpEvent = "UP";
    public const string DownEvent = "DOWN";
    public const string MechEvent = "MECH";
    public const string DozerEvent = "DOZER";
    public const string ShovelUpEvent = "SHOVELUP";
    public const string ShovelDownEvent = "SHOVELDOWN";

    private readonly Dictionary<string, (Action<DozerBehaviour> Move, string? LogLine)> _attackEvents = new(StringComparer.Ordinal);
    private LevelMonsterAttackController? _attackController;
    private LevelEventsProcessor? _levelEvents;
    private DozerBehaviour? _dozerBehaviour;
    private bool _listensToSelection;
    private bool _listensToLevel;

    public enum DozerState
    {
        Dozer = 0,
        Mech = 1,
    }

    public enum DozerPos
    {
        Up = 0,
        Down = 1,
    }

    public enum ShovelState
    {
        Up = 0,
        Down = 1,
    }

    public DozerBehaviour? DozerBehaviour => _dozerBehaviour;

    [Inject]
    public void Construct(LevelMonsterAttackController attackController, LevelEventsProcessor levelEvents)
    {
        _attackController = attackController;
        _levelEvents = levelEvents;
    }

    /// <summary>The pieces of a text of move names, empty ones kept and nothing trimmed.</summary>
    public static string[] ParseEventNames(string eventNames) => (eventNames ?? "").Split(';');

    public void AttackSelected(string text)
    {
        Log.Info("DOZER:AttackSelected");
        HandleEvents(text);
    }

    public void HandleEvents(string eventNames)
    {
        foreach (var name in ParseEventNames(eventNames))
        {
            if (!_attackEvents.TryGetValue(name, out var entry) || _dozerBehaviour is not { IsAlive: true } dozer)
            {
                continue;
            }

            entry.Move(dozer);
            if (entry.LogLine is { } line)
            {
                Log.Info(line);
            }
        }
    }

    protected override void Awake()
    {
        Log.Info("DOZER:DozerEventsInit");
        _attackEvents[UpEvent] = (d => d.GoUp(), "DOZER:UpEvent");
        _attackEvents[DownEvent] = (d => d.GoDown(), "DOZER:DownEvent");
        _attackEvents[MechEvent] = (d => d.ToMechState(), "DOZER:MechEvent");
        _attackEvents[DozerEvent] = (d => d.ToDozerState(), "DOZER:DozerEvent");
        _attackEvents[ShovelUpEvent] = (d => d.ShovelUp(), "DOZER:ShovelUp");
        _attackEvents[ShovelDownEvent] = (d => d.ShovelDown(), null);
        if (_levelEvents is { } levelEvents)
        {
            levelEvents.LevelLoaded += OnLevelLoaded;
            levelEvents.LevelUnloaded += OnLevelUnloaded;
            levelEvents.FinishCross += OnFinishCross;
            _listensToLevel = true;
        }

        Log.Info("DOZER:DozerEventsFinish");
    }

    protected override void OnEnable()
    {
        _dozerBehaviour = GetComponent<DozerBehaviour>();
        Log.Info("DOZER:DozerEventsEnabled");

        // Once only: a handler added at every enable would play each move again for every time the boss
        // was switched off and on.
        if (!_listensToSelection && _attackController is { } controller)
        {
            controller.AttackSelected += AttackSelected;
            _listensToSelection = true;
        }
    }

    protected override void OnDestroy()
    {
        // The level's services outlive a boss destroyed before its level unloads.
        StopListening();
        _attackEvents.Clear();
    }

    private static void OnLevelLoaded()
    {
    }

    private void OnLevelUnloaded()
    {
        Log.Info("DOZER:LevelUnload");
        StopListening();
    }

    private void OnFinishCross()
    {
        if (_dozerBehaviour is not { IsAlive: true } dozer)
        {
            return;
        }

        if (dozer.ShovelState == ShovelState.Up)
        {
            dozer.ShovelDown();
        }

        if (dozer.StatePos == DozerPos.Up)
        {
            dozer.GoDown();
        }
    }

    private void StopListening()
    {
        if (_listensToSelection && _attackController is { } controller)
        {
            controller.AttackSelected -= AttackSelected;
        }

        _listensToSelection = false;
        if (_listensToLevel && _levelEvents is { } levelEvents)
        {
            levelEvents.LevelLoaded -= OnLevelLoaded;
            levelEvents.LevelUnloaded -= OnLevelUnloaded;
            levelEvents.FinishCross -= OnFinishCross;
        }

        _listensToLevel = false;
    }
}
