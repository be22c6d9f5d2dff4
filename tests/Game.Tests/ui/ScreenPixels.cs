using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Halvrick.UISystem;

namespace Game.Tests.UI;

/// <summary>What the screens' window tests read off a captured frame and the rig that drew it.</summary>
internal static class ScreenPixels
{
    public static ImageRgba Capture(ScreensRig rig, string name)
    {
        rig.Frames(1);
        var image = rig.Platform.CaptureFrame()!;
        Screenshots.Keep(image, name);
        return image;
    }

    public static T Showing<T>(ScreensRig rig)
        where T : UIWindowBase
    {
        Assert.True(rig.Provider.TryGetShowingWindow<T>(out var window));
        return window!;
    }

    public static RectTransform Rect(Component root, string name) =>
        root.GetComponentsInChildren<RectTransform>().First(r => r.Name == name);

    /// <summary>The pixel at a fraction of a rectangle (0, 0 its lower left), in the captured frame's rows.</summary>
    public static (byte R, byte G, byte B, byte A) At(ImageRgba image, RectTransform rect, float u = 0.5f, float v = 0.5f)
    {
        var c = rect.GetWorldCorners();
        var x = c[0].X + ((c[2].X - c[0].X) * u);
        var y = c[0].Y + ((c[2].Y - c[0].Y) * v);
        var px = Math.Clamp((int)x, 0, image.Width - 1);
        var py = Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1);
        return image[px, py];
    }

    public static bool HasWhite(ImageRgba image, RectTransform rect)
    {
        for (var u = 0.05f; u < 0.95f; u += 0.01f)
        {
            if (At(image, rect, u, 0.5f) is { R: > 220, G: > 220, B: > 220 })
            {
                return true;
            }
        }

        return false;
    }
}
