namespace Halvrick.ContentBuilder.Voxels;

/// <summary>
/// A solid in grid space: the cells it may touch and a test of a cell's centre. Cell (x, y, z) is
/// inside when its centre (x + ½, y + ½, z + ½) is.
/// </summary>
public sealed class Shape(CellBox bounds, Func<P3, bool> contains)
{
    public CellBox Bounds { get; } = bounds;

    public bool Contains(P3 point) => contains(point);

    public static Shape Sphere(P3 centre, double radius) => Ellipsoid(centre, new P3(radius, radius, radius));

    public static Shape Ellipsoid(P3 centre, P3 radii) => new(
        CellBox.Around(centre - radii, centre + radii),
        p =>
        {
            var dx = (p.X - centre.X) / radii.X;
            var dy = (p.Y - centre.Y) / radii.Y;
            var dz = (p.Z - centre.Z) / radii.Z;
            return (dx * dx) + (dy * dy) + (dz * dz) <= 1.0;
        });

    public static Shape Box(P3 min, P3 max) => new(
        CellBox.Around(min, max),
        p => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z);

    /// <summary>A box whose edges and corners are rounded off by <paramref name="radius"/>.</summary>
    public static Shape RoundedBox(P3 min, P3 max, double radius) => new(
        CellBox.Around(min, max),
        p =>
        {
            var dx = Math.Max(Math.Max(min.X + radius - p.X, p.X - (max.X - radius)), 0.0);
            var dy = Math.Max(Math.Max(min.Y + radius - p.Y, p.Y - (max.Y - radius)), 0.0);
            var dz = Math.Max(Math.Max(min.Z + radius - p.Z, p.Z - (max.Z - radius)), 0.0);
            return (dx * dx) + (dy * dy) + (dz * dz) <= radius * radius;
        });

    /// <summary>A segment from <paramref name="a"/> to <paramref name="b"/> thickened from radius <paramref name="radiusA"/> to <paramref name="radiusB"/>, with round ends.</summary>
    public static Shape Capsule(P3 a, P3 b, double radiusA, double radiusB)
    {
        var r = Math.Max(radiusA, radiusB);
        var min = new P3(Math.Min(a.X, b.X) - r, Math.Min(a.Y, b.Y) - r, Math.Min(a.Z, b.Z) - r);
        var max = new P3(Math.Max(a.X, b.X) + r, Math.Max(a.Y, b.Y) + r, Math.Max(a.Z, b.Z) + r);
        var ab = b - a;
        var lengthSquared = P3.Dot(ab, ab);
        return new(CellBox.Around(min, max), p =>
        {
            var t = lengthSquared <= 0.0 ? 0.0 : Math.Clamp(P3.Dot(p - a, ab) / lengthSquared, 0.0, 1.0);
            var closest = a + (ab * t);
            var radius = radiusA + ((radiusB - radiusA) * t);
            var d = p - closest;
            return P3.Dot(d, d) <= radius * radius;
        });
    }

    public static Shape Capsule(P3 a, P3 b, double radius) => Capsule(a, b, radius, radius);

    /// <summary>An upright cylinder between heights <paramref name="bottom"/> and <paramref name="top"/>.</summary>
    public static Shape CylinderY(double centreX, double centreZ, double radius, double bottom, double top) => new(
        CellBox.Around(new P3(centreX - radius, bottom, centreZ - radius), new P3(centreX + radius, top, centreZ + radius)),
        p =>
        {
            var dx = p.X - centreX;
            var dz = p.Z - centreZ;
            return p.Y >= bottom && p.Y <= top && (dx * dx) + (dz * dz) <= radius * radius;
        });

    /// <summary>A cylinder lying along x between <paramref name="left"/> and <paramref name="right"/>: a wheel, an axle, a pipe across.</summary>
    public static Shape CylinderX(double centreY, double centreZ, double radius, double left, double right) => new(
        CellBox.Around(new P3(left, centreY - radius, centreZ - radius), new P3(right, centreY + radius, centreZ + radius)),
        p =>
        {
            var dy = p.Y - centreY;
            var dz = p.Z - centreZ;
            return p.X >= left && p.X <= right && (dy * dy) + (dz * dz) <= radius * radius;
        });

    /// <summary>A cylinder lying along z between <paramref name="back"/> and <paramref name="front"/>: an exhaust pipe, a ram, a barrel.</summary>
    public static Shape CylinderZ(double centreX, double centreY, double radius, double back, double front) => new(
        CellBox.Around(new P3(centreX - radius, centreY - radius, back), new P3(centreX + radius, centreY + radius, front)),
        p =>
        {
            var dx = p.X - centreX;
            var dy = p.Y - centreY;
            return p.Z >= back && p.Z <= front && (dx * dx) + (dy * dy) <= radius * radius;
        });

    /// <summary>
    /// A prism along x whose cross-section in (z, y) is the convex polygon <paramref name="outline"/>, given
    /// counter-clockwise seen from +x: wedges, sloped hoods, ramps and windscreens.
    /// </summary>
    public static Shape PrismX(double left, double right, params (double Z, double Y)[] outline)
    {
        var minZ = outline.Min(p => p.Z);
        var maxZ = outline.Max(p => p.Z);
        var minY = outline.Min(p => p.Y);
        var maxY = outline.Max(p => p.Y);
        return new(CellBox.Around(new P3(left, minY, minZ), new P3(right, maxY, maxZ)), p =>
        {
            if (p.X < left || p.X > right)
            {
                return false;
            }

            for (var i = 0; i < outline.Length; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Length];

                // Inside a counter-clockwise polygon means left of (or on) every edge.
                var cross = ((b.Z - a.Z) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.Z - a.Z));
                if (cross < 0.0)
                {
                    return false;
                }
            }

            return true;
        });
    }

    /// <summary>An ellipsoid whose surface is pushed in and out by noise: rocks, boulders, blobs.</summary>
    public static Shape Lumpy(P3 centre, P3 radii, double roughness, double noiseScale, int seed)
    {
        var grown = radii * (1.0 + roughness);
        return new(CellBox.Around(centre - grown, centre + grown), p =>
        {
            var dx = (p.X - centre.X) / radii.X;
            var dy = (p.Y - centre.Y) / radii.Y;
            var dz = (p.Z - centre.Z) / radii.Z;
            var limit = 1.0 + (roughness * ((2.0 * Noise.Fractal(seed, p.X, p.Y, p.Z, noiseScale)) - 1.0));
            return Math.Sqrt((dx * dx) + (dy * dy) + (dz * dz)) <= limit;
        });
    }

    public Shape Union(Shape other) => new(Bounds.Union(other.Bounds), p => Contains(p) || other.Contains(p));

    public Shape Minus(Shape other) => new(Bounds, p => Contains(p) && !other.Contains(p));

    public Shape Intersect(Shape other) => new(Bounds.Intersect(other.Bounds), p => Contains(p) && other.Contains(p));

    /// <summary>Only the part at or above height <paramref name="y"/> (cells whose centre is).</summary>
    public Shape Above(double y) => new(Bounds with { MinY = Math.Max(Bounds.MinY, (int)Math.Floor(y)) }, p => p.Y >= y && Contains(p));

    /// <summary>
    /// The same solid drawn <paramref name="factor"/> times larger: a shape given in drawing units as it
    /// falls on a canvas of that many cells per unit.
    /// </summary>
    public Shape Scaled(double factor)
    {
        if (factor == 1.0)
        {
            return this;
        }

        var box = CellBox.Around(
            new P3(Bounds.MinX * factor, Bounds.MinY * factor, Bounds.MinZ * factor),
            new P3(Bounds.MaxX * factor, Bounds.MaxY * factor, Bounds.MaxZ * factor));
        return new(box, p => Contains(new P3(p.X / factor, p.Y / factor, p.Z / factor)));
    }

    /// <summary>The mirror image across the plane x = <paramref name="centreX"/>: the other side of a symmetric body.</summary>
    public Shape MirrorX(double centreX)
    {
        var minX = (int)Math.Floor((2 * centreX) - Bounds.MaxX);
        var maxX = (int)Math.Ceiling((2 * centreX) - Bounds.MinX);
        return new(Bounds with { MinX = minX, MaxX = maxX }, p => Contains(p.MirrorX(centreX)));
    }
}
