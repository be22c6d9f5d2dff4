using System.Numerics;
using Engine.Core;
using Engine.Tween;

namespace Halvrick.UI;

/// <summary>
/// A short authored move of a button's face, played again from its start on each call: a punch of its
/// scale for a step bought, a sideways shake for a refused one. The face comes back to its rest pose at
/// the end, also when a new play cuts an old one short.
/// </summary>
public sealed class UpgradeButtonAnimation : Behaviour
{
    private Tween? _tween;
    private Vector3 _restScale = Vector3.One;
    private Vector3 _restPosition;
    private bool _atRest = true;

    public enum Move
    {
        Punch,
        Shake,
    }

    public Move Kind { get; set; }

    public float Duration { get; set; } = 0.3f;

    /// <summary>The punch's extra scale at its height, or the shake's reach in canvas pixels.</summary>
    public float Strength { get; set; } = 0.12f;

    /// <summary>How many times the shake goes to each side.</summary>
    public int Swings { get; set; } = 3;

    /// <summary>How many plays were started; a test reads it.</summary>
    public int Plays { get; private set; }

    public bool IsPlaying => _tween is { IsActive: true };

    /// <summary>Plays the move from its beginning.</summary>
    public void Restart()
    {
        Rest();
        _restScale = Transform.LocalScale;
        _restPosition = Transform.LocalPosition;
        _atRest = false;
        Plays++;
        _tween = TweenRunner.Of(World)
            .To(() => 0f, Apply, 1f, Duration)
            .SetEase(Ease.Linear)
            .SetUpdate(unscaled: true)
            .SetTarget(this)
            .SetLink(GameObject)
            .OnComplete(Rest);
    }

    protected override void OnDisable() => Rest();

    private void Apply(float t)
    {
        var fade = 1f - t;
        if (Kind == Move.Punch)
        {
            Transform.LocalScale = _restScale * (1f + (Strength * MathF.Sin(MathF.PI * t) * fade));
        }
        else
        {
            var offset = Strength * MathF.Sin(t * Swings * 2f * MathF.PI) * fade;
            Transform.LocalPosition = _restPosition + new Vector3(offset, 0f, 0f);
        }
    }

    private void Rest()
    {
        _tween?.Kill();
        _tween = null;
        if (!_atRest)
        {
            // Each move gives back only what it moves, so a punch and a shake can share one face.
            if (Kind == Move.Punch)
            {
                Transform.LocalScale = _restScale;
            }
            else
            {
                Transform.LocalPosition = _restPosition;
            }

            _atRest = true;
        }
    }
}
