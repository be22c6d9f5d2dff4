/*
 * Checks how a canvas derives its scale from the window size and the scaler's settings, and that
 * the safe area can be set and reset. The scaling tests build a world on a headless platform of a
 * chosen size, step it once so that the settings take effect, then read the canvas.
 */
using System.Numerics;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasScalerTests
{
    /// <summary>
    /// The blend is geometric: in the last row the ratios are 2 and 1, and halfway gives the square
    /// root of 2, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 0f, 1f)]
    [InlineData(3840, 2160, 1920, 1080, 0.5f, 2f)]
    [InlineData(1080, 1920, 1080, 1920, 1f, 1f)]
    [InlineData(1080, 2400, 1080, 1920, 0f, 1f)]
    [InlineData(1080, 2400, 1080, 1920, 1f, 1.25f)]
    [InlineData(2000, 1000, 1000, 1000, 0.5f, 1.41421f)]
    public void Scale_with_screen_size_blends_width_and_height(int screenW, int screenH, float refW, float refH, float match, float expected)
    {
        using var world = new World(new HeadlessPlatform(screenW, screenH));
        var canvas = UiBuilder.Canvas(referenceResolution: new Vector2(refW, refH), matchWidthOrHeight: match, world: world);

        world.Step(0.016f);

        Assert.Equal(expected, canvas.ScaleFactor, 3);
        var size = canvas.RectTransform.Rect.Size;
        Assert.Equal(screenW / expected, size.X, 1);
        Assert.Equal(screenH / expected, size.Y, 1);
        // The local size shrinks as the scale grows, but the world rectangle still covers the
        // window in pixels.
        RectTransformTests.AssertRect(new Engine.Mathematics.Rect(0f, 0f, screenW, screenH), canvas.RectTransform.WorldRect, 1);
    }

    [Fact]
    public void Constant_pixel_size_and_bad_settings_fall_back_sanely()
    {
        using var world = new World(new HeadlessPlatform(800, 600));
        var canvas = UiBuilder.Canvas(world: world);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleFactor = 2f;
        world.Step(0.016f);
        Assert.Equal(new Vector2(400f, 300f), canvas.RectTransform.Rect.Size);

        // A scale of zero would leave no usable canvas size, so it counts as 1.
        scaler.ScaleFactor = 0f;
        world.Step(0.016f);
        Assert.Equal(1f, canvas.ScaleFactor);

        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Vector2.Zero;
        scaler.MatchWidthOrHeight = float.NaN;
        world.Step(0.016f);
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Fact]
    public void Safe_area_is_the_window_until_set()
    {
        using var world = new World(new HeadlessPlatform(1080, 2400));
        var ui = UiModule.Of(world);
        Assert.Equal(new Engine.Mathematics.Rect(0f, 0f, 1080f, 2400f), ui.SafeArea);

        // Leaves 100 free at both ends: 2400 - 100 - 2200 = 100.
        ui.SafeArea = new Engine.Mathematics.Rect(0f, 100f, 1080f, 2200f);
        Assert.Equal(100f, ui.SafeArea.Y);

        ui.ResetSafeArea();
        Assert.Equal(2400f, ui.SafeArea.Height);
    }
}
