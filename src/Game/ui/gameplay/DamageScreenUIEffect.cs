using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// The red flash over the race when the player's vehicle is wrecked: the overlay runs from its start colour
/// to its end colour along a curve, on game time. A second wreck inside the first moments of a flash does
/// not restart it, so quick hits read as one flash.
/// </summary>
public sealed class DamageScreenUIEffect : Behaviour
{
    private float _animationTimer;
    private bool _isPlaying;
    private int _startedFrame = -1;

    /// <summary>Authored: the image over the whole screen.</summary>
    public Image? DamageScreenOverlay { get; set; }

    public ColorF StartColor { get; set; } = new(0.95f, 0.10f, 0.10f, 0.55f);

    public ColorF EndColor { get; set; } = new(0.95f, 0.10f, 0.10f, 0f);

    /// <summary>Authored: read over 0..1 of the flash; 0 is the start colour, 1 the end colour.</summary>
    public AnimationCurve AnimationCurve { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public float AnimationTime { get; set; } = 0.6f;

    public float MinAnimationTimeBeforeRestart { get; set; } = 0.2f;

    public bool IsPlaying => _isPlaying;

    public float AnimationTimer => _animationTimer;

    public void Play()
    {
        if (_isPlaying && _animationTimer < MinAnimationTimeBeforeRestart)
        {
            return;
        }

        _isPlaying = true;
        StartAnimation();
    }

    /// <summary>Starts a flash from the start colour whatever runs now.</summary>
    public void StartAnimation()
    {
        _isPlaying = true;
        _animationTimer = 0f;
        if (DamageScreenOverlay is { IsAlive: true } overlay)
        {
            overlay.Color = StartColor;
            overlay.GameObject.SetActive(true);
        }

        _startedFrame = World.Time.FrameCount;
        Step(World.Time.DeltaTime);
    }

    public void Stop()
    {
        _isPlaying = false;
        if (DamageScreenOverlay is { IsAlive: true } overlay)
        {
            overlay.GameObject.SetActive(false);
        }
    }

    protected override void OnEnable() => Stop();

    protected override void Update()
    {
        // The frame that started the flash has stepped it already.
        if (_isPlaying && _startedFrame != World.Time.FrameCount)
        {
            Step(World.Time.DeltaTime);
        }
    }

    private void Step(float deltaTime)
    {
        _animationTimer += deltaTime;
        var t = AnimationTime > 0f ? _animationTimer / AnimationTime : 1f;
        var value = Math.Clamp(AnimationCurve.Evaluate(t), 0f, 1f);
        if (DamageScreenOverlay is { IsAlive: true } overlay)
        {
            overlay.Color = new ColorF(
                StartColor.R + ((EndColor.R - StartColor.R) * value),
                StartColor.G + ((EndColor.G - StartColor.G) * value),
                StartColor.B + ((EndColor.B - StartColor.B) * value),
                StartColor.A + ((EndColor.A - StartColor.A) * value));
        }

        if (_animationTimer >= AnimationTime)
        {
            Stop();
        }
    }
}
