using System.Runtime.Serialization;
using Engine.Core;
using Newtonsoft.Json;

namespace Engine.Animation;

/// <summary>
/// The states, transitions and parameters an animator runs, built in code or read from JSON:
/// <code>
/// { "parameters": [ { "name": "Attack", "type": "Trigger" } ], "defaultState": "Idle",
///   "clips": [ { "name": "idle", "length": 1, "loop": true, "curves": [ … ], "events": [ … ] } ],
///   "states": [ { "name": "Idle", "clip": "idle", "transitions": [ { "to": "Attack", "conditions": [ { "parameter": "Attack", "mode": "If" } ] } ] } ],
///   "anyStateTransitions": [] }
/// </code>
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = string.Empty;

    public List<AnimatorParameter> Parameters { get; set; } = [];

    /// <summary>The state entered first; the first state when none is named.</summary>
    public string? DefaultState { get; set; }

    public List<AnimationClip> Clips { get; set; } = [];

    public List<AnimatorState> States { get; set; } = [];

    public List<AnimatorTransition> AnyStateTransitions { get; set; } = [];

    /// <summary>Reads a controller and links its states to its clips; faults are logged, null when it is not JSON.</summary>
    public static AnimatorController? FromJson(string json)
    {
        AnimatorController? controller;
        try
        {
            controller = JsonConvert.DeserializeObject<AnimatorController>(json);
        }
        catch (JsonException e)
        {
            Log.Error($"An animator controller could not be read: {e.Message}");
            return null;
        }

        return controller;
    }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter { Name = name, Type = type, Default = defaultValue };
        Parameters.Add(p);
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var s = new AnimatorState { Name = name, Clip = clip, ClipName = clip?.Name, Speed = speed };
        States.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition { To = to };
        AnyStateTransitions.Add(t);
        return t;
    }

    // However it is read (by itself, as a resource, or inside another file), a controller comes out linked.
    [OnDeserialized]
    internal void OnDeserializedLink(StreamingContext context) => Link();

    public AnimatorState? FindState(string name) => States.FirstOrDefault(s => s.Name == name);

    /// <summary>Attaches each state's clip by name and reports what points nowhere; done by itself when read from JSON.</summary>
    public void Link()
    {
        foreach (var s in States)
        {
            if (s.Clip is null && s.ClipName is { Length: > 0 } clipName)
            {
                s.Clip = Clips.FirstOrDefault(c => c.Name == clipName);
                if (s.Clip is null)
                {
                    Log.Warning($"Animator controller '{Name}': {s} names the clip '{clipName}', which it does not have; the state plays nothing.");
                }
            }

            foreach (var t in s.Transitions.Where(t => FindState(t.To) is null))
            {
                Log.Warning($"Animator controller '{Name}': {s} has a transition to '{t.To}', which does not exist; it is never taken.");
            }
        }

        foreach (var t in AnyStateTransitions.Where(t => FindState(t.To) is null))
        {
            Log.Warning($"Animator controller '{Name}': a transition from any state goes to '{t.To}', which does not exist; it is never taken.");
        }
    }
}
