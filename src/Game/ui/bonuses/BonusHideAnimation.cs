using System.Numerics;
using Engine.Core;
using Engine.Tween;

namespace Halvrick.UI;

/// <summary>
/// The "Hide" of a bonus button or panel: the object shrinks away in a quarter second, then the hide's end runs.
/// A panel, switched off by its end and built anew at its next showing, gets its size back once hidden
/// (<see cref="Restore"/>); a button stays shrunk, since with several bonuses allowed a taken button stays in its
/// column without showing.
/// </summary>
public sealed class BonusHideAnimation : Behaviour
{
    public const float Seconds = 0.25f;

    private bool _hiding;

    public bool Restore { get; set; }

    public bool IsHiding => _hiding;

    /// <summary>Plays the hide and then runs <paramref name="done"/>; asked again while it plays (a button refreshed by a coin change), it waits for the one under way.</summary>
    public void Play(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (_hiding)
        {
            return;
        }

        _hiding = true;
        var target = Transform;
        var size = target.LocalScale;
        target.TweenScale(Vector3.Zero, Seconds)
            .SetEase(Ease.InBack)
            .SetUpdate(unscaled: true)
            .OnKill(() => _hiding = false)
            .OnComplete(() =>
            {

                done();
                if (Restore && target.IsAlive)
                {
                    target.LocalScale = size;
                }
            });
    }
}
