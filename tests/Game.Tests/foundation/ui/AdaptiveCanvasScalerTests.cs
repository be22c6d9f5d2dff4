/*
 * Checks how the adaptive scaler turns screen shape into a width-height match and a canvas scale.
 * Each case builds a headless world, steps one frame so the scaler runs, then reads both results.
 */
using System.Numerics;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.UI;
using Halvrick.UI;

namespace Game.Tests.Foundation.UI;

public sealed class AdaptiveCanvasScalerTests
{
    /// <summary>
    /// The aspect is long side over short side, so 2400x1080 counts as 2.22, as upright does.
    /// Beyond either point the match is clamped; equal aspects yield A's match.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 1.78f, 0f, 2.17f, 1f, 1f)]
    [InlineData(1080, 1920, 1.78f, 0f, 2.17f, 1f, 0f)]
    [InlineData(2400, 1080, 1.78f, 0f, 2.17f, 1f, 1f)]
    [InlineData(1000, 2000, 1.5f, 0f, 2.5f, 1f, 0.5f)]
    [InlineData(1000, 2000, 2.5f, 1f, 1.5f, 0f, 0.5f)]
    [InlineData(1000, 2000, 2f, 0.3f, 2f, 0.9f, 0.3f)]
    public void The_match_follows_the_screen_aspect_between_the_two_points(int width, int height, float aAspect, float aMatch, float bAspect, float bMatch, float match)
    {
        using var world = new World(new HeadlessPlatform(width, height));
        var rt = RectTransform.Create("Canvas", null, world);
        var scaler = rt.GameObject.AddComponent<AdaptiveCanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.A_WidthHeightMatchValueByAspectData = new(aAspect, aMatch);
        scaler.B_WidthHeightMatchValueByAspectData = new(bAspect, bMatch);
        var canvas = rt.GameObject.AddComponent<Canvas>();

        world.Step(1f / 60f);

        Assert.Equal(match, scaler.MatchWidthOrHeight, 4);
        // The blend is done in log space: 1000x2000 at match 0.5 gives sqrt(0.926 * 1.042), about
        // 0.982.
        var logWidth = MathF.Log2(width / 1080f);
        var logHeight = MathF.Log2(height / 1920f);
        Assert.Equal(MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match)), canvas.ScaleFactor, 4);
    }
}
