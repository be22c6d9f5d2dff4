using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The full-screen cover shown behind every long operation: start-up, loading a level, the garage. Its
/// loading dots hop one after another on unscaled time, so they keep moving while the game is paused.
/// </summary>
public sealed class TransitionScreenUIWindow : UIWindowBase
{
    private const float HopPeriod = 1.2f;
    private const float HopHeight = 18f;

    private readonly List<RectTransform> _dots = [];
    private readonly List<Vector2> _dotRest = [];
    private TransitionScreenUIWindowParameters? _transitionScreenUIWindowParameters;
    private float _clock;

    /// <summary>Authored: the loading dots, left to right.</summary>
    public IReadOnlyList<RectTransform> Dots => _dots;

    public void AddDot(RectTransform dot)
    {
        _dots.Add(dot);
        _dotRest.Add(dot.AnchoredPosition);
    }

    /// <summary>A show with parameters takes them (other kinds clear them); one without keeps those it had.</summary>
    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        if (windowParameters is not null)
        {
            _transitionScreenUIWindowParameters = windowParameters as TransitionScreenUIWindowParameters;
        }
    }

    public override void OnWindowShownAnimationCallback()
    {
        base.OnWindowShownAnimationCallback();
        _transitionScreenUIWindowParameters?.WindowShownAction?.Invoke();
    }

    public override void OnWindowHiddenAnimationCallback()
    {
        base.OnWindowHiddenAnimationCallback();
        var parameters = _transitionScreenUIWindowParameters;
        _transitionScreenUIWindowParameters = null;
        parameters?.WindowHiddenAction?.Invoke();
    }

    protected override void Update()
    {
        _clock += World.Time.UnscaledDeltaTime;
        for (var i = 0; i < _dots.Count; i++)
        {
            if (!_dots[i].IsAlive)
            {
                continue;
            }

            // Each dot hops in its own third of the period, then rests.
            var phase = ((_clock / HopPeriod) - (i / (float)Math.Max(3, _dots.Count)) + 1f) % 1f;
            var hop = phase < 0.33f ? MathF.Sin(phase / 0.33f * MathF.PI) : 0f;
            _dots[i].AnchoredPosition = _dotRest[i] + new Vector2(0f, hop * HopHeight);
        }
    }

    /// <summary>What the callers of the cover may be told: when it has covered the game, and when it is gone.</summary>
    public sealed class TransitionScreenUIWindowParameters(Action? windowShownAction, Action? windowHiddenAction) : UIWindowParameters
    {
        public Action? WindowShownAction { get; } = windowShownAction;

        public Action? WindowHiddenAction { get; } = windowHiddenAction;
    }
}
