/*
 * Turns two chosen moments of a level into calls that switch the sky domes among this object's
 * children on and off. Start hooks Show and Hide to the events picked by ShowOn and HideOn, and
 * OnDestroy unhooks them through the same Follow method. Both handlers look the domes up afresh on
 * each call, so no list of them is kept.
 */
using Engine.Core;
using Engine.Di;
using Halvrick.Drumvale;

namespace Halvrick.Core.Levels;

/// <summary>
/// Wires the sky domes below it to the level's events: each is shown at one moment of the level and hidden at
/// another, the victory sky that opens over a beaten monster, say. Outside a level nothing calls them.
/// </summary>
public sealed class SkydomeLevelSwitch : Behaviour
{
    /// <summary>
    /// The processor Start hooked into, kept so that OnDestroy leaves that same object even if
    /// LevelEvents has been reassigned; null means there is nothing to undo.
    /// </summary>
    private LevelEventsProcessor? _subscribed;

    /// <summary>
    /// Set this and HideOn before Start and leave them alone afterwards, since OnDestroy reads them
    /// again to pick the events to leave.
    /// </summary>
    public LevelMoment ShowOn { get; set; } = LevelMoment.LevelComplete;

    public LevelMoment HideOn { get; set; } = LevelMoment.RaceStart;

    [Inject(Optional = true)]
    public LevelEventsProcessor? LevelEvents { get; set; }

    protected override void Start()
    {
        if (LevelEvents is not { } events)
        {
            return;
        }

        _subscribed = events;
        Follow(events, ShowOn, Show, subscribe: true);
        Follow(events, HideOn, Hide, subscribe: true);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is { } events)
        {
            Follow(events, ShowOn, Show, subscribe: false);
            Follow(events, HideOn, Hide, subscribe: false);
            _subscribed = null;
        }
    }

    public void Show()
    {
        foreach (var dome in Domes())
        {
            dome.Enable();
        }
    }

    public void Hide()
    {
        foreach (var dome in Domes())
        {
            dome.Disable();
        }
    }

    /// <summary>
    /// Disable deactivates a dome's own object, so without includeInactive Show could not find the
    /// domes that Hide had switched off. Once this behaviour is no longer alive the list is empty
    /// and both handlers do nothing.
    /// </summary>
    private SkydomeActiveState[] Domes() => IsAlive ? GetComponentsInChildren<SkydomeActiveState>(includeInactive: true) : [];

    private static void Follow(LevelEventsProcessor events, LevelMoment moment, Action action, bool subscribe)
    {
        switch (moment)
        {
            // The guarded case must precede the plain one: with subscribe false the guard fails
            // and the same moment falls to the removal below.
            case LevelMoment.LevelLoaded when subscribe: events.LevelLoaded += action; break;
            case LevelMoment.LevelLoaded: events.LevelLoaded -= action; break;
            case LevelMoment.RaceStart when subscribe: events.RaceStart += action; break;
            case LevelMoment.RaceStart: events.RaceStart -= action; break;
            case LevelMoment.RaceLaunch when subscribe: events.RaceLaunch += action; break;
            case LevelMoment.RaceLaunch: events.RaceLaunch -= action; break;
            case LevelMoment.FinishCross when subscribe: events.FinishCross += action; break;
            case LevelMoment.FinishCross: events.FinishCross -= action; break;
            case LevelMoment.RaceFinish when subscribe: events.RaceFinish += action; break;
            case LevelMoment.RaceFinish: events.RaceFinish -= action; break;
            case LevelMoment.LevelComplete when subscribe: events.LevelComplete += action; break;
            case LevelMoment.LevelComplete: events.LevelComplete -= action; break;
            case LevelMoment.LevelRestart when subscribe: events.LevelRestart += action; break;
            case LevelMoment.LevelRestart: events.LevelRestart -= action; break;
            default: break;
        }
    }
}
