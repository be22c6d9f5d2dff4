namespace Halvrick.ContentBuilder.Voxels;

/// <summary>
/// A point in a model's grid space, in doubles with plain scalar maths: vector types may sum in a
/// different order on different hardware, and the models must not depend on that.
/// </summary>
public readonly record struct P3(double X, double Y, double Z)
{
    public static P3 operator +(P3 a, P3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static P3 operator -(P3 a, P3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static P3 operator *(P3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);

    public static double Dot(P3 a, P3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    public double Length => Math.Sqrt(Dot(this, this));

    /// <summary>The same point mirrored across the plane x = <paramref name="centreX"/>.</summary>
    public P3 MirrorX(double centreX) => new((2 * centreX) - X, Y, Z);
}
