using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Publisher;

namespace Halvrick.UISystem;

/// <summary>
/// Keeps the windows clear of the ad banner along the bottom edge. While a banner is drawn the windows'
/// holder shrinks evenly towards the top centre by the banner's height: every window keeps the layout it
/// has at full size, only a little smaller, and no button, label or card edge is left under the strip.
/// Moving the windows up instead would squeeze their bottom rows into the rows above them.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    [Inject(Optional = true)]
    private IAdsSdk? _ads = null;

    /// <summary>The banner's height in window pixels when no publisher says it (a test's stand-in).</summary>
    public float? BannerPixelsOverride { get; set; }

    /// <summary>The holder's scale now: 1 without a banner.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.Pivot = new Vector2(0.5f, 1f);
        }
    }

    // Before the interface lays itself out and takes the frame's pointer, so a press lands where the window is drawn.
    protected override void Update() => Apply();

    private void Apply()
    {
        var screenHeight = UiModule.Of(World).ScreenSize.Y;
        var banner = BannerPixelsOverride ?? (_ads as LocalAds)?.BannerPixels ?? 0f;
        var scale = screenHeight > 0f && banner > 0f ? Math.Clamp((screenHeight - banner) / screenHeight, 0.5f, 1f) : 1f;
        if (scale == Scale && Transform.LocalScale.X == scale)
        {
            return;
        }

        Scale = scale;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
