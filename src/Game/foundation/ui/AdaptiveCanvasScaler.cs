using System.Numerics;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// A canvas scaler whose width-or-height match follows the screen's aspect: the match of point A at A's
/// aspect, of point B at B's, linear between them and held beyond them.
/// </summary>
public sealed class AdaptiveCanvasScaler : CanvasScaler
{
    public WidthHeightMatchValueByAspectData A_WidthHeightMatchValueByAspectData { get; set; }

    public WidthHeightMatchValueByAspectData B_WidthHeightMatchValueByAspectData { get; set; }

    protected override float ComputeScaleWithScreenSize(Vector2 screenSize)
    {
        if (screenSize.X > 0f && screenSize.Y > 0f)
        {
            var ratio = screenSize.X > screenSize.Y ? screenSize.X / screenSize.Y : screenSize.Y / screenSize.X;
            var a = A_WidthHeightMatchValueByAspectData;
            var b = B_WidthHeightMatchValueByAspectData;
            var t = a.Aspect == b.Aspect ? 0f : Math.Clamp((ratio - a.Aspect) / (b.Aspect - a.Aspect), 0f, 1f);
            MatchWidthOrHeight = a.MatchWidthOrHeight + (t * (b.MatchWidthOrHeight - a.MatchWidthOrHeight));
        }

        return base.ComputeScaleWithScreenSize(screenSize);
    }
}
