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
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f, $"{q} is not {expected}");
        Assert.Equal(1f, q.Length(), 5);
        Assert.True(MathX.Angle(q, MathX.Euler(MathX.ToEuler(q))) < 0.05f);
    }
}
