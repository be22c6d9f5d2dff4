using System.Numerics;
using Engine.Mathematics;
using Raylib_cs;

namespace Engine.Backend.Raylib;

/// <summary>Conversions between the engine's types and Raylib's. The game's space is left-handed; Raylib's is right-handed, so z is mirrored here.</summary>
internal static class RaylibConvert
{
    public static Color ToColor(ColorF c) => new((byte)Math.Clamp((int)(c.R * 255f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f), 0, 255), (byte)Math.Clamp((int)(c.B * 255f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f), 0, 255));

    public static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A point of the game's space in Raylib's.</summary>
    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// A world matrix of the game's space (row vectors) as Raylib wants it: mirrored in z on both sides
    /// and transposed to column vectors.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m)
    {
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(mirror * m * mirror);
    }
}
