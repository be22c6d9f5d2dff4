using System.Numerics;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>The coins a screen flies from where they are won into its coin counter.</summary>
internal static class CoinFlights
{
    /// <summary>
    /// Coins of the skin that fly over <paramref name="target"/> from <paramref name="start"/> to
    /// <paramref name="finish"/>; what is not given keeps the animator's own default.
    /// </summary>
    public static CurrencyAnimator Add(RectTransform host, UiSkin skin, RectTransform target, RectTransform? start, RectTransform finish, Vector2? coinSize = null, float? spawnRadius = null, float? duration = null)
    {
        var animator = host.GameObject.AddComponent<CurrencyAnimator>();
        animator.TargetObject = target;
        animator.CurrencyStart = start;
        animator.CurrencyFinish = finish;
        animator.CurrencyImage = skin.Coin;
        animator.CurrencyImageSize = coinSize ?? animator.CurrencyImageSize;
        animator.CurrencySpawnRadius = spawnRadius ?? animator.CurrencySpawnRadius;
        animator.CurrencyAnimationDuration = duration ?? animator.CurrencyAnimationDuration;
        return animator;
    }

    /// <summary>The same on a layer of its own over the whole of <paramref name="root"/>, drawn above what comes before it.</summary>
    public static CurrencyAnimator Layer(RectTransform root, UiSkin skin, RectTransform? start, RectTransform finish, Vector2? coinSize = null, float? spawnRadius = null, float? duration = null)
    {
        var flight = ScreenKit.Fill(root.Transform, "Coin flight");
        return Add(flight, skin, flight, start, finish, coinSize, spawnRadius, duration);
    }
}
