using Engine.Core;
using Engine.Input;
using Engine.Tasks;
using Engine.UI;

namespace Halvrick.UISystem;

/// <summary>
/// The base of every screen and popup: a component on the root of a window template, with the window
/// animator that plays its "Showing" and "Hiding" states. While it animates, its raycasters are off, so a
/// half-shown or half-hidden window takes no taps. A hidden window is destroyed at the end of its hide
/// animation unless it keeps itself loaded.
/// </summary>
public abstract class UIWindowBase : Behaviour
{
    public const string AnimatorAnimationCompletedName = WindowAnimator.AnimationCompleted;
    public const string AnimatorAnimationShowingName = WindowAnimator.Showing;
    public const string AnimatorAnimationHidingName = WindowAnimator.Hiding;

    protected static readonly int AnimatorAnimationCompletedHash = WindowAnimator.StringToHash(AnimatorAnimationCompletedName);
    protected static readonly int AnimatorAnimationShowingHash = WindowAnimator.StringToHash(AnimatorAnimationShowingName);
    protected static readonly int AnimatorAnimationHidingHash = WindowAnimator.StringToHash(AnimatorAnimationHidingName);

    private List<GraphicRaycaster> _graphicRaycasters = [];
    private WindowAnimator? _animator;
    private CancellationTokenSource? _lifetimeCts;
    private bool _isInited;
    private bool _missingAnimatorReported;

    /// <summary>Authored: keep taps working while the window animates.</summary>
    public bool EnableRaycastersDuringAnimations { get; set; }

    public virtual bool IsInputEnabled { get; set; } = true;

    public virtual bool NeedCacheGraphicRaycaster { get; set; } = true;

    public virtual bool IsShowing { get; protected set; }

    public virtual bool IsHiding { get; protected set; }

    /// <summary>A kept window is reused from the cache; every other one is made anew after each hide.</summary>
    public virtual bool NeedKeepWindowLoaded => false;

    protected WindowAnimator? Animator => _animator;

    /// <summary>
    /// Whether the window's buttons take taps now: not while it animates with its raycasters off. A window
    /// whose back key does what one of its buttons does asks this first, so the key cannot act earlier.
    /// </summary>
    protected bool AreButtonsLive => EnableRaycastersDuringAnimations || !(IsShowing || IsHiding);

    /// <summary>Cancelled when the window is destroyed; every wait of the window ends with it.</summary>
    protected CancellationToken LifetimeToken => _lifetimeCts?.Token ?? CancellationToken.None;

    private bool IsLifetimeOver => _lifetimeCts is { IsCancellationRequested: true } || IsDestroyed;

    public virtual void EnsureInited()
    {
        if (_isInited)
        {
            return;
        }

        _isInited = true;
        _animator = GetComponent<WindowAnimator>();
        if (NeedCacheGraphicRaycaster)
        {
            _graphicRaycasters = GetGraphicRaycasters();
        }
    }

    public virtual void Show(UIWindowParameters? windowParameters)
    {
        EnsureInited();
        if (!EnableRaycastersDuringAnimations)
        {
            DisableGraphicRaycasters();
        }

        GameObject.SetActive(true);
        if (!IsShowing)
        {
            PlayShowAnimation();
        }
    }

    public virtual void Hide()
    {
        EnsureInited();
        if (!EnableRaycastersDuringAnimations)
        {
            DisableGraphicRaycasters();
        }

        if (!IsHiding)
        {
            PlayHideAnimation();
        }
    }

    /// <summary>Called when the "Showing" animation reaches its end.</summary>
    public virtual void OnWindowShownAnimationCallback()
    {
        EnableGraphicRaycasters();
        IsShowing = false;
        _animator?.SetTrigger(AnimatorAnimationCompletedHash);
        _animator?.Advance(0f);
    }

    /// <summary>Called when the "Hiding" animation reaches its end.</summary>
    public virtual void OnWindowHiddenAnimationCallback()
    {
        IsHiding = false;
        _animator?.SetTrigger(AnimatorAnimationCompletedHash);
        _animator?.Advance(0f);
        GameObject.SetActive(false);
        if (!NeedKeepWindowLoaded)
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>
    /// Calls <see cref="OnBackButtonClicked"/> when input is on and the back key (Escape, which the platform
    /// also sends for a device's back button) went down this frame. The window provider asks only the
    /// topmost showing window, so a covered window never reacts to a back press meant for the one above it.
    /// </summary>
    public virtual void HandleBackButtonClick()
    {
        if (IsInputEnabled && IsActiveAndEnabled && InputSystem.Of(World).WasKeyPressedThisFrame(Key.Escape))
        {
            OnBackButtonClicked();
        }
    }

    /// <summary>Completes when the show animation has ended (at once when none runs) or the window is gone.</summary>
    public async Task WaitShowAnimation()
    {
        while (IsShowing && !IsLifetimeOver)
        {
            await FrameScheduler.Of(World).NextFrame();
        }
    }

    /// <summary>Completes when the hide animation has ended (at once when none runs) or the window is gone.</summary>
    public async Task WaitHideAnimation()
    {
        while (IsHiding && !IsLifetimeOver)
        {
            await FrameScheduler.Of(World).NextFrame();
        }
    }

    protected virtual void PlayShowAnimation()
    {
        IsShowing = true;
        IsHiding = false;
        Play(AnimatorAnimationShowingName, OnWindowShownAnimationCallback);
    }

    protected virtual void PlayHideAnimation()
    {
        IsHiding = true;
        IsShowing = false;
        _animator?.ResetTrigger(AnimatorAnimationCompletedHash);
        Play(AnimatorAnimationHidingName, OnWindowHiddenAnimationCallback);
    }

    protected virtual void OnBackButtonClicked()
    {
    }

    protected virtual void EnableGraphicRaycasters() => SetRaycasters(true);

    protected virtual void DisableGraphicRaycasters() => SetRaycasters(false);

    /// <summary>Every raycaster on the window's object and below it, switched-off objects included.</summary>
    protected virtual List<GraphicRaycaster> GetGraphicRaycasters() => [.. GetComponentsInChildren<GraphicRaycaster>(includeInactive: true)];

    protected override void Awake() => _lifetimeCts = new CancellationTokenSource();

    protected override void OnDestroy()
    {
        if (_lifetimeCts is { } lifetime)
        {
            lifetime.Cancel();
            lifetime.Dispose();
        }
    }

    private void SetRaycasters(bool on)
    {
        foreach (var raycaster in NeedCacheGraphicRaycaster ? _graphicRaycasters : GetGraphicRaycasters())
        {
            if (raycaster.IsAlive)
            {
                raycaster.Enabled = on;
            }
        }
    }

    /// <summary>
    /// Plays a state and calls <paramref name="atEnd"/> when it runs to its end. An animation cut short by
    /// the next one is abandoned (the next one takes over); one whose animator is switched off ends at
    /// once, so no window is left half shown and no wait on it hangs.
    /// </summary>
    private void Play(string state, Action atEnd)
    {
        if (_animator is not { IsAlive: true } animator)
        {
            if (!_missingAnimatorReported)
            {
                _missingAnimatorReported = true;
                Log.Warning($"Window {GetType().Name} has no window animator; it shows and hides without animation");
            }

            atEnd();
            return;
        }

        animator.Play(state, (Action<WindowAnimationEnd>)(how =>
        {
            if (how is WindowAnimationEnd.Completed or WindowAnimationEnd.Disabled && !IsDestroyed)
            {
                atEnd();
            }
        }));

        // The first pose goes on in this frame, so the window never shows one frame in its previous pose.
        animator.Advance(0f);
    }
}
