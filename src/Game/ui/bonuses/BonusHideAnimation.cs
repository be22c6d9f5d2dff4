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

    /// <summary>
    /// Hides <paramref name="owner"/>: by its authored hide when it has one, else by its own shrink when it carries
    /// one, else at once; <paramref name="done"/> runs when the hide ends.
    /// </summary>
    public static void Hide(Component owner, Action<Action>? authored, Action done)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (authored is not null)
        {
            authored(done);
        }
        else if (owner.GetComponent<BonusHideAnimation>() is { } shrink)
        {
            shrink.Play(done);
        }
        else
        {
            done();
        }
    }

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
