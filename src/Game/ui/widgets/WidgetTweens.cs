using Engine.Core;
using Engine.Tween;

namespace Halvrick.UI;

internal static class WidgetTweens
{
    /// <summary>
    /// Eases a widget's tween and ties it to the widget: found and killed by it as target, killed with its object,
    /// and ending in <paramref name="callback"/> when one is given.
    /// </summary>
    public static T OwnedBy<T>(this T tween, Behaviour owner, Ease ease, Action? callback)
        where T : Tween
    {
        tween.SetEase(ease).SetTarget(owner).SetLink(owner.GameObject);
        if (callback is not null)
        {
            tween.OnComplete(callback);
        }

        return tween;
    }
}
