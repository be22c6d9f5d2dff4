using Engine.Core;
using Engine.Tween;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>An image drawn by its fill amount, always kept within 0..1.</summary>
public sealed class FilledImage : Behaviour
{
    /// <summary>Authored: the image drawn by fill amount.</summary>
    public Image? Image { get; set; }

    public float FillAmount
    {
        get => Image?.FillAmount ?? 0f;
        set
        {
            if (Image is { IsAlive: true } image)
            {
                image.FillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            }
        }
    }

    /// <summary>Moves the fill from where it is to <paramref name="value"/>, then runs <paramref name="callback"/>.</summary>
    public Tween AnimateValueTo(float value, float duration, Ease ease, Action? callback = null) =>
        TweenRunner.Of(World).To(() => FillAmount, v => FillAmount = v, value, duration).OwnedBy(this, ease, callback);
}
