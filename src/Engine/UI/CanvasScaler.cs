using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets how many screen pixels a canvas pixel covers on the canvas it sits on. With
/// <see cref="ScaleMode.ScaleWithScreenSize"/> the scale blends, on a logarithmic scale, between fitting
/// the reference width (<see cref="MatchWidthOrHeight"/> 0) and the reference height (1), so a blend of
/// one half treats doubling the width like doubling the height.
/// </summary>
public class CanvasScaler : UiBehaviour
{
    private float _matchWidthOrHeight;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    /// <summary>0 fits the reference width, 1 the reference height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>The scale for a screen of this size.</summary>
    public float ComputeScale(Vector2 screenSize)
    {
        var scale = UiScaleMode switch
        {
            ScaleMode.ScaleWithScreenSize => ComputeScaleWithScreenSize(screenSize),
            _ => ScaleFactor,
        };
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    /// <summary>Derived scalers adjust the settings (the match, say) for the screen and then call the base.</summary>
    protected virtual float ComputeScaleWithScreenSize(Vector2 screenSize)
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screenSize.X / reference.X);
        var logHeight = MathF.Log2(screenSize.Y / reference.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * MatchWidthOrHeight));
    }
}
