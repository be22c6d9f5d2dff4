using System.Numerics;

namespace Halvrick.Utils;

public static class Vector3Extensions
{
    /// <summary>The ground-plane part as a 2-D vector (x, z).</summary>
    public static Vector2 XZ(this Vector3 v) => new(v.X, v.Z);

    public static Vector3 XZeroZ(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 ZeroYZ(this Vector3 v) => new(0f, v.Y, v.Z);
}
