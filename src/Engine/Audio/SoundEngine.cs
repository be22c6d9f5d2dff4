using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The id-addressed sound engine: events posted on emitters, playing ids stopped with a fade, global
/// states that set bus gains, per-emitter switches that pick sound variants, game parameters that bend
/// pitch and volume, and triggers that play stingers. It mixes through <see cref="Mixer"/>, which the
/// platform's device pulls; with no device it keeps time itself so sounds still end.
/// </summary>
public sealed class SoundEngine : IEngineModule
{
    private readonly World _world;
    private readonly IAudioDevice _device;
    private readonly Dictionary<uint, SoundEventDefinition> _events = [];
    private readonly Dictionary<uint, SoundDefinition> _sounds = [];
    private readonly Dictionary<uint, TriggerDefinition> _triggers = [];
    private readonly Dictionary<uint, StateGroup> _stateGroups = [];
    private readonly Dictionary<uint, uint> _currentStates = [];
    private readonly Dictionary<uint, uint> _switchDefaults = [];
    private readonly Dictionary<GameObject, Dictionary<uint, uint>> _emitterSwitches = [];
    private readonly Dictionary<uint, float> _parameterDefaults = [];
    private readonly Dictionary<uint, float> _globalParameters = [];
    private readonly Dictionary<GameObject, Dictionary<uint, float>> _emitterParameters = [];
    private readonly HashSet<(string Kind, uint Id)> _warned = [];
    private float[] _scratch = [];
    private double _silentFrames;
    private uint _nextPlayingId = 1;

    public SoundEngine(World world)
    {
        _world = world;
        _device = world.Platform.Audio;
        Mixer = new AudioMixer(_device.SampleRate);
        Mixer.ReadParameter = GetRtpcValue;
        _device.Attach(Mixer);
    }

    public int Order => ModuleOrder.Audio;

    public AudioMixer Mixer { get; }

    /// <summary>True once a sound bank has loaded; before that nothing can be played.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Whether sound reaches a speaker; the engine works the same without one.</summary>
    public bool HasDevice => _device.IsAvailable;

    /// <summary>
    /// Without a device the frame loop moves the voices on in real time so one-shots end and playing ids
    /// expire. Tests that pull samples themselves switch this off.
    /// </summary>
    public bool AdvanceWithoutDevice { get; set; } = true;

    public bool IsPaused => Mixer.IsPaused;

    public int ActiveVoiceCount => Mixer.VoiceCount;

    /// <summary>The sound engine of a world, installed on first use.</summary>
    public static SoundEngine Of(World world) => world.GetOrAddModule(w => new SoundEngine(w));

    public bool LoadBankJson(string json, string source = "sound bank") =>
        SoundBank.FromJson(json, source) is { } bank && LoadBank(bank);

    public bool LoadBankFile(string path) => SoundBank.FromFile(path) is { } bank && LoadBank(bank);

    /// <summary>Adds a bank's objects; a later bank's object of the same name replaces the earlier one.</summary>
    public bool LoadBank(SoundBank bank)
    {
        LoadBuses(bank);
        foreach (var p in bank.Parameters)
        {
            _parameterDefaults[SoundHash.Hash(p.Name)] = p.Default;
        }

        foreach (var s in bank.Sounds)
        {
            if (s.PitchBy is { } pitch)
            {
                pitch.ParameterId = SoundHash.Hash(pitch.Parameter);
            }

            if (s.VolumeBy is { } volume)
            {
                volume.ParameterId = SoundHash.Hash(volume.Parameter);
            }

            _sounds[SoundHash.Hash(s.Name)] = s;
        }

        foreach (var e in bank.Events)
        {
            _events[SoundHash.Hash(e.Name)] = e;
        }

        foreach (var t in bank.Triggers)
        {
            _triggers[SoundHash.Hash(t.Name)] = t;
        }

        foreach (var sw in bank.Switches)
        {
            if (sw.Default is { Length: > 0 })
            {
                _switchDefaults[SoundHash.Hash(sw.Group)] = SoundHash.Hash(sw.Default);
            }
        }

        LoadStates(bank);
        IsReady = true;
        Log.Info($"Sound bank '{bank.Name}' loaded: {bank.Events.Count} events, {bank.Sounds.Count} sounds.");
        return true;
    }

    public uint PostEvent(string eventName, GameObject? emitter = null) => PostEvent(SoundHash.Hash(eventName), emitter);

    /// <summary>Runs an event's actions on an emitter; the playing id names its voices, 0 when nothing was posted.</summary>
    public uint PostEvent(uint eventId, GameObject? emitter = null)
    {
        if (emitter is { IsAlive: false })
        {
            return 0;
        }

        if (!_events.TryGetValue(eventId, out var definition))
        {
            // Looked up first: the message is built only the once it is written, not at every post.
            if (_warned.Contains(("event", eventId)))
            {
                return 0;
            }

            WarnOnce("event", eventId, IsReady
                ? $"Sound event {eventId} is not in any loaded bank; nothing plays."
                : $"Sound event {eventId} was posted before a sound bank loaded; nothing plays.");
            return 0;
        }

        var playingId = NextPlayingId();
        foreach (var action in definition.Actions)
        {
            RunAction(definition, action, playingId, eventId, emitter);
        }

        return playingId;
    }

    /// <summary>Whether any voice of a playing id still sounds.</summary>
    public bool IsPlaying(uint playingId) => Mixer.Voices.Any(v => v.PlayingId == playingId && !v.Finished);

    public bool IsEventPlaying(uint eventId, GameObject? emitter = null) =>
        Mixer.Voices.Any(v => v.EventId == eventId && !v.Finished && (emitter is null || v.Emitter == emitter));

    /// <summary>Stops the voices of a playing id, fading them out over the time and along the curve given.</summary>
    public void StopPlayingId(uint playingId, int fadeMilliseconds = 0, FadeCurve curve = FadeCurve.Linear)
    {
        var frames = Mixer.SecondsToFrames(Math.Max(0, fadeMilliseconds) / 1000f);
        foreach (var v in Mixer.Voices)
        {
            if (v.PlayingId == playingId)
            {
                v.Stop(frames, curve);
            }
        }
    }

    /// <summary>Stops every voice of an emitter, or every voice at all.</summary>
    public void StopAll(GameObject? emitter = null)
    {
        foreach (var v in Mixer.Voices)
        {
            if (emitter is null || v.Emitter == emitter)
            {
                v.Stop(0, FadeCurve.Linear);
            }
        }
    }

    public void SetState(string group, string state) => SetState(SoundHash.Hash(group), SoundHash.Hash(state));

    /// <summary>Makes a state current for the whole project; its bus gains apply at once (with a short ramp).</summary>
    public void SetState(uint group, uint state)
    {
        _currentStates[group] = state;
        if (!_stateGroups.TryGetValue(group, out var g))
        {
            WarnOnce("state group", group, $"Sound state group {group} is not in any loaded bank; the state is remembered but changes nothing.");
            return;
        }

        if (!g.States.ContainsKey(state) && state != SoundHash.Hash("none"))
        {
            WarnOnce("state", state, $"Sound state {state} is not a state of the group '{g.Name}'; the group now changes nothing.");
        }

        g.Current = state;
        ApplyStates();
    }

    /// <summary>The current state of a group, 0 when none was set.</summary>
    public uint GetState(uint group) => _currentStates.GetValueOrDefault(group);

    public void SetSwitch(uint group, uint value, GameObject emitter)
    {
        if (!emitter.IsAlive)
        {
            return;
        }

        if (!_emitterSwitches.TryGetValue(emitter, out var switches))
        {
            switches = [];
            _emitterSwitches[emitter] = switches;
        }

        switches[group] = value;
    }

    public uint GetSwitch(uint group, GameObject? emitter) =>
        emitter is not null && _emitterSwitches.TryGetValue(emitter, out var s) && s.TryGetValue(group, out var v)
            ? v
            : _switchDefaults.GetValueOrDefault(group);

    /// <summary>Sets a game parameter on an emitter, or for every emitter that has no value of its own.</summary>
    public void SetRtpcValue(uint parameter, float value, GameObject? emitter = null)
    {
        if (!float.IsFinite(value))
        {
            WarnOnce("parameter value", parameter, $"Sound parameter {parameter} was given {value}; the value is ignored.");
            return;
        }

        if (emitter is null)
        {
            _globalParameters[parameter] = value;
            return;
        }

        if (!emitter.IsAlive)
        {
            return;
        }

        if (!_emitterParameters.TryGetValue(emitter, out var values))
        {
            values = [];
            _emitterParameters[emitter] = values;
        }

        values[parameter] = value;
    }

    public float GetRtpcValue(uint parameter, GameObject? emitter = null)
    {
        if (emitter is not null && _emitterParameters.TryGetValue(emitter, out var values) && values.TryGetValue(parameter, out var v))
        {
            return v;
        }

        return _globalParameters.TryGetValue(parameter, out var g) ? g : _parameterDefaults.GetValueOrDefault(parameter);
    }

    /// <summary>Plays a trigger's stinger; the emitter only ties its life to an object.</summary>
    public uint PostTrigger(uint trigger, GameObject? emitter = null)
    {
        if (!_triggers.TryGetValue(trigger, out var t))
        {
            WarnOnce("trigger", trigger, $"Sound trigger {trigger} is not in any loaded bank; nothing plays.");
            return 0;
        }

        var playingId = NextPlayingId();
        Play(t.Sound, t.Bus, t.Volume, 1f, playingId, trigger, emitter is { IsAlive: true } ? emitter : null, $"trigger '{t.Name}'");
        return playingId;
    }

    /// <summary>Holds every voice and outputs silence until resumed (advertisements do this).</summary>
    public void PauseAll() => Mixer.Pause();

    public void ResumeAll() => Mixer.Resume();

    /// <summary>The loudest sample of a bus in the last mix.</summary>
    public float GetBusPeak(string bus) => Mixer.GetBus(bus)?.Peak ?? 0f;

    public void Update()
    {
        ForgetDestroyedEmitters();
        if (_device.IsAvailable)
        {
            // The platform also refills after presenting; refilling here too keeps sound going on frames
            // that draw nothing. The device only takes what its queue has room for.
            _device.Pump();
            return;
        }

        if (!AdvanceWithoutDevice || Mixer.IsPaused)
        {
            return;
        }

        _silentFrames += Math.Min(1.0, _world.Time.UnscaledDeltaTime) * Mixer.SampleRate;
        var frames = (int)_silentFrames;
        if (frames <= 0)
        {
            return;
        }

        _silentFrames -= frames;
        if (Mixer.VoiceCount == 0)
        {
            return;
        }

        if (_scratch.Length < frames * 2)
        {
            _scratch = new float[frames * 2];
        }

        Mixer.Read(_scratch.AsSpan(0, frames * 2));
    }

    public void Dispose() => StopAll();

    private void RunAction(SoundEventDefinition definition, SoundEventAction action, uint playingId, uint eventId, GameObject? emitter)
    {
        switch (action.Type)
        {
            case SoundActionType.Play:
                Play(ChooseSound(action, emitter), action.Bus, action.Volume, action.Pitch, playingId, eventId, emitter, $"event '{definition.Name}'");
                break;
            case SoundActionType.Stop when action.Event is { Length: > 0 }:
                {
                    var target = SoundHash.Hash(action.Event);
                    var frames = Mixer.SecondsToFrames(Math.Max(0, action.FadeMilliseconds) / 1000f);
                    foreach (var v in Mixer.Voices)
                    {
                        if (v.EventId == target && (emitter is null || v.Emitter == emitter))
                        {
                            v.Stop(frames, action.Curve);
                        }
                    }

                    break;
                }

            case SoundActionType.StopAll:
                StopAll(emitter);
                break;
            case SoundActionType.SetState when action.Group is { Length: > 0 } && action.State is { Length: > 0 }:
                SetState(action.Group, action.State);
                break;
            case SoundActionType.SetParameter when action.Parameter is { Length: > 0 }:
                SetRtpcValue(SoundHash.Hash(action.Parameter), action.Value, emitter);
                break;
            default:
                WarnOnce("action", eventId, $"Sound event '{definition.Name}' has a {action.Type} action without its target; it is skipped.");
                break;
        }
    }

    private string? ChooseSound(SoundEventAction action, GameObject? emitter)
    {
        uint? chosen = action.Switch is { Length: > 0 } sw ? GetSwitch(SoundHash.Hash(sw), emitter)
            : action.StateGroup is { Length: > 0 } sg ? GetState(SoundHash.Hash(sg))
            : null;
        if (chosen is { } id)
        {
            foreach (var (name, sound) in action.Variants)
            {
                if (SoundHash.Hash(name) == id)
                {
                    return sound;
                }
            }
        }

        return action.Sound;
    }

    private void Play(string? soundName, string busName, float volume, float pitch, uint playingId, uint eventId, GameObject? emitter, string owner)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            return;
        }

        if (!_sounds.TryGetValue(SoundHash.Hash(soundName), out var sound))
        {
            WarnOnce("sound", SoundHash.Hash(soundName), $"The sound '{soundName}' of {owner} is not in any loaded bank; it is skipped.");
            return;
        }

        var bus = Mixer.GetBus(busName);
        if (bus is null)
        {
            WarnOnce("bus", SoundHash.Hash(busName), $"The bus '{busName}' of {owner} does not exist; the sound plays on '{AudioMixer.SfxBus}'.");
            bus = Mixer.GetBus(AudioMixer.SfxBus)!;
        }

        Mixer.AddVoice(new Voice(playingId, eventId, emitter, sound, bus, volume, pitch));
    }

    private void LoadBuses(SoundBank bank)
    {
        var pending = bank.Buses.ToList();

        // Parents may be listed after their children: add what can be added until nothing moves.
        while (pending.Count > 0)
        {
            var added = pending.RemoveAll(b =>
            {
                var parent = Mixer.GetBus(b.Parent);
                if (parent is null)
                {
                    return false;
                }

                var bus = Mixer.AddBus(b.Name, parent, b.Volume);
                bus.Volume = b.Volume;
                if (bus.Parent != parent && bus != Mixer.Master && !Mixer.MoveBus(bus, parent))
                {
                    Log.Warning($"Sound bank '{bank.Name}': the bus '{b.Name}' cannot go under '{b.Parent}', which is below it; it stays under '{bus.Parent?.Name}'.");
                }

                return true;
            });
            if (added == 0)
            {
                foreach (var b in pending)
                {
                    Log.Warning($"Sound bank '{bank.Name}': the bus '{b.Name}' names the parent '{b.Parent}', which does not exist; it goes under '{AudioMixer.MasterBus}'.");
                    Mixer.AddBus(b.Name, Mixer.Master, b.Volume);
                }

                break;
            }
        }
    }

    private void LoadStates(SoundBank bank)
    {
        foreach (var g in bank.States)
        {
            var groupId = SoundHash.Hash(g.Group);
            var group = new StateGroup(g.Group);
            foreach (var s in g.States)
            {
                var gains = new Dictionary<AudioBus, float>();
                foreach (var (busName, gain) in s.Buses)
                {
                    if (Mixer.GetBus(busName) is { } bus)
                    {
                        gains[bus] = Math.Max(0f, gain);
                    }
                    else
                    {
                        Log.Warning($"Sound bank '{bank.Name}': the state '{g.Group}/{s.Name}' sets the bus '{busName}', which does not exist; that gain is ignored.");
                    }
                }

                group.States[SoundHash.Hash(s.Name)] = gains;
            }

            group.Current = _currentStates.TryGetValue(groupId, out var set) ? set
                : g.Default is { Length: > 0 } ? SoundHash.Hash(g.Default)
                : 0;
            _stateGroups[groupId] = group;
        }

        ApplyStates();
    }

    private void ApplyStates()
    {
        foreach (var bus in Mixer.Buses)
        {
            var gain = 1f;
            foreach (var group in _stateGroups.Values)
            {
                if (group.States.TryGetValue(group.Current, out var gains) && gains.TryGetValue(bus, out var g))
                {
                    gain *= g;
                }
            }

            bus.StateGain = gain;
        }
    }

    private void ForgetDestroyedEmitters()
    {
        foreach (var v in Mixer.Voices)
        {
            if (v.Emitter is { IsDestroyed: true })
            {
                v.Stop(0, FadeCurve.Linear);
            }
        }

        RemoveDestroyed(_emitterSwitches);
        RemoveDestroyed(_emitterParameters);
    }

    private static void RemoveDestroyed<T>(Dictionary<GameObject, T> table)
    {
        if (table.Count == 0)
        {
            return;
        }

        foreach (var key in table.Keys.Where(k => k.IsDestroyed).ToList())
        {
            table.Remove(key);
        }
    }

    private uint NextPlayingId()
    {
        var id = _nextPlayingId++;
        if (_nextPlayingId == 0)
        {
            _nextPlayingId = 1;
        }

        return id;
    }

    private void WarnOnce(string kind, uint id, string message)
    {
        if (_warned.Add((kind, id)))
        {
            Log.Warning(message);
        }
    }
}
