using Engine.Core;

namespace Engine.Tween;

/// <summary>
/// Something that changes over time on the tween runner: a value tweener, a path or a sequence. A tween
/// is placed on its timeline by its position (seconds past its delay), so any position can be reached in
/// one step and loops, yoyo and rewinds all come from the same evaluation. Settings are made with the
/// fluent calls of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    // Beyond this many loops crossed in one step, the loops in between are skipped rather than replayed.
    private const int MaxLoopsReplayedPerStep = 100;

    private List<TaskCompletionSource>? _waiters;
    private float _delayElapsed;
    private float _position;
    private int _loop;
    private int _linkDeactivations;
    private bool _started;
    private bool _complete;
    private bool _killed;
    private bool _playing = true;

    internal Tween(TweenRunner runner)
    {
        Runner = runner;
        CreatedFrame = runner.CurrentFrame;
    }

    /// <summary>
    /// A handle that stays safe to hold after the tween ends: once a recyclable tween has gone back to the
    /// runner's pool and been handed out again, the handle no longer reaches it.
    /// </summary>
    public TweenHandle Handle => new(this, Generation);

    /// <summary>Goes back to the runner's pool once it is killed (see <see cref="TweenSettings.SetRecyclable{T}"/>).</summary>
    public bool IsRecyclable => Recyclable;

    /// <summary>What the tween acts on; <see cref="TweenRunner.KillAll(object, bool)"/> finds it by this. A destroyed object or component as target kills it.</summary>
    public object? Target { get; internal set; }

    /// <summary>The object whose destruction (or, by <see cref="LinkBehaviour"/>, deactivation) kills this tween.</summary>
    public GameObject? Link { get; private set; }

    public LinkBehaviour LinkBehaviour { get; private set; }

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Killed as soon as it completes (the default); otherwise it stays for a rewind or restart.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Seconds of all loops; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Seconds played past the delay.</summary>
    public float Elapsed => _position;

    /// <summary>Not killed: it can still be played, rewound or restarted.</summary>
    public bool IsActive => !_killed;

    /// <summary>Active, not paused, not yet complete and not about to end with its target.</summary>
    public bool IsPlaying => !_killed && _playing && !_complete && !IsTargetGone();

    public bool IsComplete => _complete;

    public bool HasStarted => _started;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _complete ? Math.Max(Loops, 1) : _loop;

    /// <summary>Part of a sequence, which drives and controls it.</summary>
    public bool IsNested => Parent is not null;

    internal TweenRunner Runner { get; }

    internal Sequence? Parent { get; set; }

    internal int CreatedFrame { get; private set; }

    /// <summary>Counts the lives of this object: raised each time it goes back to the pool.</summary>
    internal int Generation { get; private set; }

    internal bool Recyclable { get; set; }

    /// <summary>True while the tween lies in the runner's pool, so it is never handed back twice.</summary>
    internal bool IsPooled { get; private set; }

    internal Func<float, float> EaseFunction { get; set; } = Easing.Get(Easing.Default);

    internal bool IsSpeedBased { get; set; }

    internal virtual bool CanBeSpeedBased => false;

    internal Action? StartCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? StepCompleteCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    /// <summary>How far along it is, 0..1: over all loops, or within the current loop.</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (_complete)
        {
            return 1f;
        }

        if (Duration <= 0f)
        {
            return _started ? 1f : 0f;
        }

        if (includeLoops && Loops >= 0)
        {
            return Math.Clamp(_position / FullDuration, 0f, 1f);
        }

        return Math.Clamp((_position - (_loop * Duration)) / Duration, 0f, 1f);
    }

    public void Play()
    {
        if (CanControl(nameof(Play)))
        {
            _playing = true;
        }
    }

    public void Pause()
    {
        if (CanControl(nameof(Pause)))
        {
            _playing = false;
        }
    }

    /// <summary>Stops it for good; with <paramref name="complete"/> it first jumps to its end (completion callback included).</summary>
    public void Kill(bool complete = false)
    {
        if (!CanControl(nameof(Kill)))
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        KillCore(withCallback: true);
    }

    /// <summary>Jumps to the end and runs the completion callback. An endless tween ends its current loop.</summary>
    public void Complete()
    {
        if (!CanControl(nameof(Complete)) || _complete)
        {
            return;
        }

        _delayElapsed = Delay;
        if (Loops < 0)
        {
            StartIfNeeded();
            ApplyAt(_loop, Duration, fire: true, freshLoop: false);
            Invoke(UpdateCallback, "OnUpdate");
            MarkComplete();
        }
        else
        {
            GoTo(FullDuration, fire: true);
        }

        if (_complete && AutoKill && !_killed)
        {
            KillCore(withCallback: true);
        }
    }

    /// <summary>
    /// Makes a tween that is kept (auto-kill off) play afresh from where its target is now to the same end,
    /// as a pooled object's tween is reused for its next throw instead of made anew. It starts on the next
    /// frame; a sequence replays its parts from their targets' current values too.
    /// </summary>
    public void Replay() => ReplayFromCurrent();

    /// <summary>Back to "not started", so the next step reads the start values again.</summary>
    protected void ReplayFromCurrent()
    {
        if (_killed)
        {
            throw new InvalidOperationException("A killed tween cannot be played again; keep it with SetAutoKill(false).");
        }

        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence is played by its sequence.");
        }

        ResetUnstarted();
    }

    /// <summary>Forgets that it has played; a sequence does this to its parts when it is replayed.</summary>
    internal void ResetUnstarted()
    {
        if (_killed)
        {
            return;
        }

        _started = false;
        _complete = false;
        _position = 0f;
        _loop = 0;
        _delayElapsed = 0f;
        _playing = true;
        CreatedFrame = Runner.CurrentFrame;
        AttachLink(Link, LinkBehaviour);
        OnReplay();
    }

    /// <summary>Called when the tween is made to play afresh; a speed-based tween forgets the length it worked out.</summary>
    protected virtual void OnReplay()
    {
    }

    /// <summary>Back to the start values, paused; the delay is waited again on play.</summary>
    public void Rewind()
    {
        if (!CanControl(nameof(Rewind)))
        {
            return;
        }

        if (_started)
        {
            GoTo(0f, fire: false);
        }

        _loop = 0;
        _delayElapsed = 0f;
        _complete = false;
        _playing = false;
    }

    /// <summary>Rewinds and plays again.</summary>
    public void Restart()
    {
        if (!CanControl(nameof(Restart)))
        {
            return;
        }

        Rewind();
        _playing = true;
    }

    /// <summary>A task that ends when the tween completes or is killed, or is cancelled with <paramref name="cancellationToken"/>.</summary>
    public Task AsTask(CancellationToken cancellationToken = default)
    {
        if (_killed || _complete)
        {
            return Task.CompletedTask;
        }

        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        // Continuations run off the tween loop, so an awaiting caller cannot start or kill tweens mid-update.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        (_waiters ??= []).Add(tcs);
        if (cancellationToken.CanBeCanceled)
        {
            var registration = cancellationToken.Register(() => tcs.TrySetCanceled(cancellationToken));
            _ = tcs.Task.ContinueWith(_ => registration.Dispose(), TaskScheduler.Default);
        }

        return tcs.Task;
    }

    /// <summary>Advances a tween that the runner drives itself (not one in a sequence).</summary>
    internal void Advance(float deltaSeconds)
    {
        if (_killed || !_playing || _complete || Parent is not null)
        {
            return;
        }

        if (IsTargetGone())
        {
            KillCore(withCallback: true);
            return;
        }

        if (_delayElapsed < Delay)
        {
            _delayElapsed += deltaSeconds;
            if (_delayElapsed < Delay)
            {
                return;
            }

            deltaSeconds = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }

        GoTo(_position + deltaSeconds, fire: true);
        if (_complete && AutoKill && !_killed)
        {
            KillCore(withCallback: true);
        }
    }

    /// <summary>Puts the tween at a position of its timeline and applies it there.</summary>
    internal void GoTo(float position, bool fire)
    {
        if (_killed)
        {
            return;
        }

        if (IsTargetGone())
        {
            // A nested tween whose object is gone stops changing it; the sequence carries on without it.
            if (Parent is not null)
            {
                KillCore(withCallback: false);
            }

            return;
        }

        if (!StartIfNeeded())
        {
            return;
        }

        position = Math.Clamp(position, 0f, FullDuration);
        var (loop, local) = Split(position);
        if (loop < _loop)
        {
            _loop = loop;
        }

        if (loop - _loop > MaxLoopsReplayedPerStep)
        {
            _loop = loop - 1;
        }

        var freshLoop = false;
        while (_loop < loop && !_killed)
        {
            ApplyAt(_loop, Duration, fire, freshLoop);
            if (fire)
            {
                Invoke(StepCompleteCallback, "OnStepComplete");
            }

            _loop++;
            freshLoop = true;
        }

        if (_killed)
        {
            return;
        }

        _position = position;
        ApplyAt(loop, local, fire, freshLoop);
        if (fire)
        {
            Invoke(UpdateCallback, "OnUpdate");
        }

        if (position >= FullDuration)
        {
            if (!_complete)
            {
                if (fire)
                {
                    Invoke(StepCompleteCallback, "OnStepComplete");
                }

                MarkComplete(fire);
            }
        }
        else
        {
            _complete = false;
        }
    }

    /// <summary>Captures start values when the tween first starts; speed-based tweens work out their duration here.</summary>
    protected abstract void Startup();

    /// <summary>Applies the tween at <paramref name="progress"/> 0..1 of a loop, already turned round for a backward yoyo loop.</summary>
    protected abstract void Apply(float progress, bool fire, bool freshLoop, bool forward);

    /// <summary>Runs a user callback so that a fault in it is logged and does not stop the other tweens.</summary>
    protected static void Invoke(Action? callback, string what)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A tween's {what} callback failed");
        }
    }

    /// <summary>A setter that throws kills its tween, so one broken target does not log every frame.</summary>
    protected void Fault(Exception e)
    {
        Log.Exception(e, $"A {GetType().Name} failed to apply its value and was killed");
        KillCore(withCallback: true);
    }

    internal void KillCore(bool withCallback)
    {
        if (_killed)
        {
            return;
        }

        _killed = true;
        _playing = false;
        OnKilled();
        if (withCallback)
        {
            Invoke(KillCallback, "OnKill");
        }

        ReleaseWaiters();
    }

    /// <summary>Makes a dead tween a blank one for the pool: no callbacks, no target, every setting at its default.</summary>
    internal void MarkPooled()
    {
        Generation++;
        IsPooled = true;
        _waiters = null;
        Target = null;
        Link = null;
        LinkBehaviour = default;
        Parent = null;
        StartCallback = null;
        UpdateCallback = null;
        StepCompleteCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        OnPooled();
    }

    /// <summary>Takes a pooled tween out again, as fresh as a new one.</summary>
    internal void Revive()
    {
        IsPooled = false;
        Recyclable = false;
        _delayElapsed = 0f;
        _position = 0f;
        _loop = 0;
        _linkDeactivations = 0;
        _started = false;
        _complete = false;
        _killed = false;
        _playing = true;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = default;
        IsUnscaled = false;
        AutoKill = true;
        IsSpeedBased = false;
        EaseFunction = DefaultEase;
        CreatedFrame = Runner.CurrentFrame;
    }

    /// <summary>The ease a fresh tween of this kind has.</summary>
    internal virtual Func<float, float> DefaultEase => Easing.Get(Easing.Default);

    /// <summary>Lets go of what the tween held (delegates, points, parts) when it goes into the pool.</summary>
    protected virtual void OnPooled()
    {
    }

    internal void AttachLink(GameObject? link, LinkBehaviour behaviour)
    {
        Link = link;
        LinkBehaviour = behaviour;
        _linkDeactivations = link?.DeactivationCount ?? 0;
    }

    internal void ThrowIfStarted(string what)
    {
        if (_started || _killed)
        {
            throw new InvalidOperationException($"{what} must be set before the tween starts.");
        }
    }

    /// <summary>Called once when the tween is killed; a sequence kills what it holds.</summary>
    protected virtual void OnKilled()
    {
    }

    private bool StartIfNeeded()
    {
        if (_started)
        {
            return true;
        }

        _started = true;
        try
        {
            Startup();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A {GetType().Name} could not start and was killed");
            KillCore(withCallback: true);
            return false;
        }

        Invoke(StartCallback, "OnStart");
        return !_killed;
    }

    private (int Loop, float Local) Split(float position)
    {
        if (Duration <= 0f)
        {
            return (Loops < 0 ? 0 : Math.Max(0, Loops - 1), 0f);
        }

        if (position >= FullDuration)
        {
            return (Math.Max(0, Loops - 1), Duration);
        }

        var loop = (int)MathF.Floor(position / Duration);
        return (loop, position - (loop * Duration));
    }

    private void ApplyAt(int loop, float local, bool fire, bool freshLoop)
    {
        var progress = Duration <= 0f ? 1f : Math.Clamp(local / Duration, 0f, 1f);
        var forward = LoopType != LoopType.Yoyo || loop % 2 == 0;
        Apply(forward ? progress : 1f - progress, fire, freshLoop, forward);
    }

    private void MarkComplete(bool fire = true)
    {
        _complete = true;
        if (fire)
        {
            Invoke(CompleteCallback, "OnComplete");
        }

        ReleaseWaiters();
    }

    private void ReleaseWaiters()
    {
        if (_waiters is null)
        {
            return;
        }

        var waiters = _waiters;
        _waiters = null;
        foreach (var w in waiters)
        {
            w.TrySetResult();
        }
    }

    // Checked before each step, so a tween whose object went back to its pool writes nothing more into it.
    private bool IsTargetGone() =>
        Link is { IsAlive: false }
        || (LinkBehaviour == LinkBehaviour.KillOnDisable && Link is { } link && (!link.ActiveInHierarchy || link.DeactivationCount != _linkDeactivations))
        || Target is GameObject { IsAlive: false }
        || (Target is Component c && (!c.IsAlive || !c.GameObject.IsAlive));

    private bool CanControl(string what)
    {
        if (Parent is null)
        {
            return !_killed;
        }

        Log.Warning($"{what} on a tween inside a sequence does nothing: the sequence controls it");
        return false;
    }
}
