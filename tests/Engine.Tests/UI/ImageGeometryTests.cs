/*
 * Checks the triangles an image builds for filled, sliced and aspect-preserving modes. Each test
 * sets up an image, has BuildGeometry write vertices into a list, and measures that list by total
 * area and by vertex positions. Positions are local to the image's centre, so a 100 by 100 image
 * runs from -50 to 50.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageGeometryTests
{
    /// <summary>
    /// The last four numbers are the expected bounds. Vertical from origin 1 with 0.3 fills the top
    /// 30 units, y 20 to 50; radial from origin 2 with 0.5 sweeps clockwise from the top over the
    /// right half.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, -50f, -50f, 0f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25f, -50f, 50f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -50f, -50f, 50f, 0f)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, -50f, 20f, 50f, 50f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, -50f, -50f, 0f, 0f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, 0f, -50f, 50f, 50f)]
    [InlineData(FillMethod.Radial360, 0, 1f, -50f, -50f, 50f, 50f)]
    public void Fill_covers_the_share_of_the_rectangle_from_its_origin(FillMethod method, int origin, float amount, float minX, float minY, float maxX, float maxY)
    {
        using var ui = new UiFixture();
        var image = ui.Panel("Fill", new Vector2(400f, 300f), new Vector2(100f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var v = new List<UiVertex>();

        image.BuildGeometry(v);

        // Area and bounds work together: the area shows how much is covered, the bounds show
        // where.
        Assert.Equal(amount * 100f * 100f, Area(v), 1);
        var min = v.Aggregate(new Vector2(float.MaxValue), (m, x) => Vector2.Min(m, x.Position));
        var max = v.Aggregate(new Vector2(float.MinValue), (m, x) => Vector2.Max(m, x.Position));
        Assert.Equal(minX, min.X, 3);
        Assert.Equal(minY, min.Y, 3);
        Assert.Equal(maxX, max.X, 3);
        Assert.Equal(maxY, max.Y, 3);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_radial_sweeps_clockwise_by_default()
    {
        using var ui = new UiFixture();
        var image = ui.Panel("Fill", new Vector2(400f, 300f), new Vector2(100f, 100f));
        image.Type = ImageType.Filled;
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        // Clamps to 0, which has to produce no vertices at all, so the list is still empty for the
        // next build.
        image.FillAmount = -2f;
        var v = new List<UiVertex>();
        image.BuildGeometry(v);
        Assert.Empty(v);

        // From the bottom a quarter clockwise covers the lower-left quarter; counter-clockwise the lower-right.
        image.FillAmount = 0.25f;
        image.FillClockwise = false;
        image.BuildGeometry(v);
        Assert.All(v, x => Assert.True(x.Position.X >= -0.001f && x.Position.Y <= 0.001f));
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_map_the_middle_of_the_texture()
    {
        using var ui = new UiFixture();
        var texture = Texture2D.Solid(Color32.White, 32);
        var image = ui.Panel("Frame", new Vector2(400f, 300f), new Vector2(200f, 100f));
        image.Sprite = new Sprite(texture, border: new Vector4(8f, 8f, 8f, 8f));
        image.Type = ImageType.Sliced;
        var v = new List<UiVertex>();

        image.BuildGeometry(v);

        // Three columns by three rows of patches, each two triangles of three vertices.
        Assert.Equal(9 * 6, v.Count);
        Assert.Equal(200f * 100f, Area(v), 1);
        // The left border ends 8 units in, at x -92. In the 32 pixel texture that is 8 / 32 =
        // 0.25, however wide the image is.
        var innerLeft = v.Where(x => MathF.Abs(x.Position.X - (-100f + 8f)) < 0.001f).ToList();
        Assert.NotEmpty(innerLeft);
        Assert.All(innerLeft, x => Assert.Equal(0.25f, x.Uv.X, 4));

        // Smaller than its borders: corners shrink evenly instead of overlapping.
        image.RectTransform.SizeDelta = new Vector2(8f, 8f);
        v.Clear();
        image.BuildGeometry(v);
        // Both borders need 16 units and only 8 are there. Overlapping corners would count twice
        // and push the area above 8 * 8 = 64.
        Assert.Equal(64f, Area(v), 2);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        using var ui = new UiFixture();
        var image = ui.Panel("Icon", new Vector2(400f, 300f), new Vector2(200f, 100f));
        image.Sprite = new Sprite(new Texture2D(10, 10));
        image.PreserveAspect = true;
        var v = new List<UiVertex>();

        image.BuildGeometry(v);

        // A square sprite in a 200 by 100 rectangle is limited by the height, so it becomes 100 by
        // 100 and is centred, starting at x -50.
        Assert.Equal(100f * 100f, Area(v), 1);
        Assert.Equal(-50f, v.Min(x => x.Position.X), 3);
    }

    /// <summary>
    /// Sums half the absolute cross product of two edges per triangle, so winding doesn't matter:
    /// (0,0), (10,0), (0,10) gives 100 / 2 = 50. Overlapping triangles count twice, which lets
    /// callers detect overlap. An empty list gives 0.
    /// </summary>
    private static float Area(List<UiVertex> v)
    {
        var area = 0f;
        for (var i = 0; i + 2 < v.Count; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        return area;
    }
}
