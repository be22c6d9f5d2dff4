/*
 * Checks rotation, wrapping and colour conversion against values worked out independently. Angles
 * are in degrees, hue runs from 0 to 1 for a full turn, and conversions that have an inverse are
 * also run back to their input.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class MathXTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, -45f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-170f, 250f, 725f)]
    [InlineData(90f, 45f, 12.5f)]
    public void Euler_turns_roll_then_pitch_then_yaw_and_reads_back(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);

        // Concatenate(a, b) applies a first: roll about z, then pitch about x, then yaw about y.
        var rollPitch = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathX.Deg2Rad),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathX.Deg2Rad));
        var expected = Quaternion.Concatenate(rollPitch, Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathX.Deg2Rad));
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f, $"{q} is not {expected}");
        Assert.Equal(1f, q.Length(), 5);
        // Compares rotations, not angles, because different angles can describe one rotation: 725
        // degrees, for example, equals 5.
        Assert.True(MathX.Angle(q, MathX.Euler(MathX.ToEuler(q))) < 0.05f);
    }

    /// <summary>
    /// Repeat stays in range for negative input: -0.25 wraps to 0.75. PingPong folds back after one
    /// length: 1.75 gives 2 - 1.75 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.25f)]
    [InlineData(1.75f, 0.75f, 0.25f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(-0.25f, 0.75f, 0.25f)]
    [InlineData(-1.5f, 0.5f, 0.5f)]
    [InlineData(3.5f, 0.5f, 0.5f)]
    public void Repeat_wraps_into_one_length_and_ping_pong_runs_up_and_back(float t, float repeat, float pingPong)
    {
        Assert.Equal(repeat, MathX.Repeat(t, 1f), 5);
        Assert.Equal(pingPong, MathX.PingPong(t, 1f), 5);
    }

    /// <summary>
    /// In the last row the largest channel is 0.9 and the spread 0.7, so saturation is 0.7/0.9 and
    /// hue is (4 + (0.2-0.6)/0.7)/6 = 0.5714. Grey has no spread, so hue and saturation are 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    [InlineData(0.4f, 0.4f, 0.4f, 0f, 0f, 0.4f)]
    [InlineData(0.2f, 0.6f, 0.9f, 0.5714286f, 0.7777778f, 0.9f)]
    public void A_colour_converts_to_hue_saturation_and_value_and_back(float r, float g, float b, float h, float s, float v)
    {
        var hsv = ColorF.RgbToHsv(new ColorF(r, g, b));
        Assert.Equal(h, hsv.H, 4);
        Assert.Equal(s, hsv.S, 4);
        Assert.Equal(v, hsv.V, 4);
        var back = ColorF.HsvToRgb(hsv.H, hsv.S, hsv.V);
        Assert.Equal(r, back.R, 4);
        Assert.Equal(g, back.G, 4);
        Assert.Equal(b, back.B, 4);
    }

    [Fact]
    public void A_bright_value_stays_above_one_only_when_not_clamped()
    {
        Assert.Equal(2f, ColorF.HsvToRgb(0f, 1f, 2f, clamp: false).R, 5);
        Assert.Equal(1f, ColorF.HsvToRgb(0f, 1f, 2f).R, 5);
        // Hue 1 is a full turn and gives red, as hue 0 does.
        Assert.Equal(1f, ColorF.HsvToRgb(1f, 1f, 1f).R, 5);
    }
}
