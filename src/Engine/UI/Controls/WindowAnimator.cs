using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Shows and hides a window's root: "Showing" grows it from <see cref="HiddenScale"/> and fades it in
/// over <see cref="Duration"/> seconds of real time (windows animate while the game is paused), "Hiding"
/// does the reverse. At its end an animated state stays on its last pose until the trigger
/// "AnimationCompleted" moves it to its idle state ("Shown" or "Hidden").
/// The end callback given to <see cref="Play(string, Action{WindowAnimationEnd})"/> is called exactly once:
/// at the end, or when the animation is cut short by another state, by disabling or by destruction.
/// </summary>
public sealed class WindowAnimator : UiBehaviour
{
    public const string Showing = "Showing";
    public const string Hiding = "Hiding";
    public const string Shown = "Shown";
    public const string Hidden = "Hidden";
    public const string AnimationCompleted = "AnimationCompleted";

    private readonly HashSet<int> _triggers = [];
    private Action<WindowAnimationEnd>? _onEnd;
    private float _time;
    private bool _ended = true;
    private CanvasGroup? _group;

    public float Duration { get; set; } = 0.25f;

    public float HiddenScale { get; set; } = 0.85f;

    /// <summary>Advance by unscaled time (the default), so a paused game still animates its windows.</summary>
    public bool UseUnscaledTime { get; set; } = true;

    /// <summary>"Hidden" until first played.</summary>
    public string CurrentState { get; private set; } = Hidden;

    /// <summary>0 at the start of the current state, 1 at its end.</summary>
    public float NormalizedTime => Duration <= 0f ? 1f : Math.Clamp(_time / Duration, 0f, 1f);

    /// <summary>An animated state that has not reached its end.</summary>
    public bool IsAnimating => !_ended;

    /// <summary>Raised with the state's name when an animated state reaches its end (not when cut short): where the window's end-of-animation hook goes.</summary>
    public event Action<string>? StateCompleted;

    /// <summary>A name's hash, for callers that keep hashes of states and triggers.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }

    public void Play(string state, Action? onEnd = null) => Play(state, onEnd is null ? null : _ => onEnd());

    /// <summary>Starts a state from its beginning and applies its first pose now; an animation still running ends as interrupted first.</summary>
    public void Play(string state, Action<WindowAnimationEnd>? onEnd)
    {
        if (state is not (Showing or Hiding or Shown or Hidden))
        {
            Log.Warning($"Window animator on {GameObject.Name} has no state \"{state}\"; playing nothing.");
            Finish(onEnd, WindowAnimationEnd.Completed);
            return;
        }

        EndPending(WindowAnimationEnd.Interrupted);
        CurrentState = state;
        _time = 0f;
        _ended = state is Shown or Hidden;
        if (_ended)
        {
            Apply();
            Finish(onEnd, WindowAnimationEnd.Completed);
            return;
        }

        _onEnd = onEnd;
        if (!IsActiveAndEnabled)
        {
            // Nothing would ever advance it: jump to the end pose and say so.
            _time = Duration;
            _ended = true;
            Apply();
            EndPending(WindowAnimationEnd.Disabled);
            return;
        }

        Advance(0f);
    }

    public void Play(int stateHash, Action? onEnd = null) => Play(NameOf(stateHash), onEnd);

    public void SetTrigger(string name) => _triggers.Add(StringToHash(name));

    public void SetTrigger(int hash) => _triggers.Add(hash);

    public void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));

    public void ResetTrigger(int hash) => _triggers.Remove(hash);

    public bool IsTriggerSet(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>Moves the animation on by some seconds (0 applies the current pose and pending transitions now).</summary>
    public void Advance(float seconds)
    {
        if (!_ended)
        {
            _time += MathF.Max(0f, seconds);
            Apply();
            if (_time >= Duration)
            {
                _ended = true;
                var state = CurrentState;
                EndPending(WindowAnimationEnd.Completed);
                try
                {
                    StateCompleted?.Invoke(state);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"End of \"{state}\" on {GameObject.Name}");
                }
            }
        }

        if (_ended && CurrentState is Showing or Hiding && _triggers.Remove(StringToHash(AnimationCompleted)))
        {
            CurrentState = CurrentState == Showing ? Shown : Hidden;
            Apply();
        }
    }

    protected internal override void Update() => Advance(UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime);

    protected internal override void OnDisable() => EndPending(GameObject.IsPendingDestroy ? WindowAnimationEnd.Destroyed : WindowAnimationEnd.Disabled);

    protected internal override void OnDestroy() => EndPending(WindowAnimationEnd.Destroyed);

    private static void Finish(Action<WindowAnimationEnd>? callback, WindowAnimationEnd how)
    {
        try
        {
            callback?.Invoke(how);
        }
        catch (Exception e)
        {
            Log.Exception(e, "A window animation's end callback failed");
        }
    }

    private static string NameOf(int hash)
    {
        foreach (var name in (string[])[Showing, Hiding, Shown, Hidden])
        {
            if (StringToHash(name) == hash)
            {
                return name;
            }
        }

        return hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Hands the pending callback over before calling it, so a callback that plays again cannot be called twice.</summary>
    private void EndPending(WindowAnimationEnd how)
    {
        var callback = _onEnd;
        _onEnd = null;
        if (how != WindowAnimationEnd.Completed)
        {
            _ended = true;
        }

        Finish(callback, how);
    }

    private void Apply()
    {
        var t = NormalizedTime;

        // Ease out for the show (quick start, soft landing), ease in for the hide.
        var shown = CurrentState switch
        {
            Showing => 1f - ((1f - t) * (1f - t)),
            Hiding => 1f - (t * t),
            Shown => 1f,
            _ => 0f,
        };
        var scale = HiddenScale + ((1f - HiddenScale) * shown);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        _group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _group.Alpha = shown;
    }
}
