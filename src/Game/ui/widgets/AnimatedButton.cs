using System.Numerics;
using Engine.Core;
using Engine.Tween;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// A button that plays its click first and acts after: the press squashes it and springs it back, and only
/// when that has played does <see cref="onClick"/> run. Taps during the animation are ignored, so a quick
/// double tap acts once. It is interactable unless the nearest canvas group above it says otherwise.
/// </summary>
public sealed class AnimatedButton : Behaviour, IPointerClickHandler
{
    private bool _block;
    private bool _groupLooked;
    private CanvasGroup? _canvasGroup;
    private Sequence? _click;
    private Vector3 _restScale = Vector3.One;

    /// <summary>Raised when the click animation has ended.</summary>
#pragma warning disable SA1300, IDE1006 // The authored name the templates bind to.
    public UiEvent onClick { get; } = new();
#pragma warning restore SA1300, IDE1006

    /// <summary>Authored: the length of the click, in real seconds (a paused game still takes taps); 0 acts at once.</summary>
    public float ClickDuration { get; set; } = 0.16f;

    /// <summary>Authored: how far the press squashes the button.</summary>
    public float PressedScale { get; set; } = 0.88f;

    /// <summary>True from a tap until the click animation has ended.</summary>
    public bool IsBlocked => _block;

    public bool IsInteractable
    {
        get
        {
            if (!_groupLooked)
            {
                _groupLooked = true;
                _canvasGroup = GetComponentInParent<CanvasGroup>();
            }

            return _canvasGroup is not { IsAlive: true } group || group.Interactable;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_block || !IsInteractable || !IsActiveAndEnabled)
        {
            return;
        }

        _block = true;
        PlayClick();
    }

    /// <summary>The end of the click animation: the button is free again and acts.</summary>
    public void OnClickAnimationCompletedCallbeck()
    {
        _block = false;
        onClick.Invoke();
    }

    protected override void Awake() => _restScale = Transform.LocalScale;

    protected override void OnDisable()
    {
        // A button switched off in the middle of its click neither acts later nor stays squashed.
        _click?.Kill();
        _click = null;
        _block = false;
        if (IsAlive)
        {
            Transform.LocalScale = _restScale;
        }
    }

    private void PlayClick()
    {
        if (ClickDuration <= 0f)
        {
            OnClickAnimationCompletedCallbeck();
            return;
        }

        var runner = TweenRunner.Of(World);
        var pressed = _restScale * PressedScale;
        pressed.Z = _restScale.Z;
        _click = runner.Sequence()
            .Append(runner.To(() => Transform.LocalScale, s => Transform.LocalScale = s, pressed, ClickDuration * 0.4f).SetEase(Ease.OutQuad))
            .Append(runner.To(() => Transform.LocalScale, s => Transform.LocalScale = s, _restScale, ClickDuration * 0.6f).SetEase(Ease.OutBack))
            .SetUpdate(true)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                _click = null;
                OnClickAnimationCompletedCallbeck();
            });
    }
}
