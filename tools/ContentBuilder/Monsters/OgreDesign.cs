using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// A round green ogre with a crooked toothy grin and tusks, heavy-lidded amber eyes, warts, a brown
/// loincloth under a buckled belt, an iron shoulder plate, studded leather bracers and a spiked club
/// resting on the ground. Left and right are the ogre's own: it faces −z, so its right side is at low x.
/// </summary>
public sealed class OgreDesign : IMonsterDesign
{
    private const double Mid = 36;

    /// <summary>Fine enough that a ram takes bites, not chunks, out of it.</summary>
    private const double CellsPerUnit = 1.25;

    private static readonly int Skin = Palette.Hex(0x6CC03C);
    private static readonly int SkinDark = Palette.Hex(0x4E9330);
    private static readonly int Wart = Palette.Hex(0x88A63A);
    private static readonly int Belly = Palette.Hex(0xB8DC6E);
    private static readonly int Scar = Palette.Hex(0xC98A78);
    private static readonly int Brow = Palette.Hex(0x3C7424);
    private static readonly int Cloth = Palette.Hex(0x8A5A2C);
    private static readonly int Leather = Palette.Hex(0x4A2E18);
    private static readonly int Brass = Palette.Hex(0xD8A838);
    private static readonly int Iron = Palette.Hex(0x7C8088);
    private static readonly int White = Palette.Hex(0xF6F3E4);
    private static readonly int Ivory = Palette.Hex(0xFFF0C0);
    private static readonly int Iris = Palette.Hex(0xE0A020);
    private static readonly int Black = Palette.Hex(0x151515);
    private static readonly int MouthRed = Palette.Hex(0x5C1212);
    private static readonly int Tongue = Palette.Hex(0xC8485A);
    private static readonly int Wood = Palette.Hex(0x7C4A22);
    private static readonly int Stud = Palette.Hex(0xA0A0A8);

    public string Name => "ogre";

    public string DisplayName => "Grub the Green";

    public int Seed => 1101;

    public double VoxelSize => MonsterSketch.UnitSize / CellsPerUnit;

    public MonsterSketch Draw()
    {
        var s = new MonsterSketch(72, 92, 48, CellsPerUnit);
        var skin = Palette.Spotted(Palette.Speckled(Skin, 0.06, Seed), SkinDark, s.Units(4.5), 0.8, Seed + 1);

        s.Part("body");
        Body(s, skin);

        s.Part("leg_right");
        Leg(s, skin, mirrored: false);
        s.Part("leg_left");
        Leg(s, skin, mirrored: true);

        // Over body and hips alike; recolouring keeps each cell in its own part.
        s.Paint(Shape.Box(new P3(0, 19, 0), new P3(72, 28, 48)), Palette.Speckled(Cloth, 0.08, Seed + 3), PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(0, 19, 0), new P3(72, 20.2, 48)), Palette.Speckled(Palette.Shade(Cloth, 0.75), 0.05, Seed + 3), PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(0, 26.4, 0), new P3(72, 28.6, 48)), Palette.Speckled(Leather, 0.06, Seed + 8), PaintMode.Recolor);

        // The buckle sits on the belly, over the belt.
        s.Part("body");
        s.Paint(Shape.RoundedBox(new P3(32, 25.2, 7.4), new P3(40, 29.8, 10.2), 0.8), Brass);
        s.Carve(Shape.Box(new P3(34, 26.6, 6.8), new P3(38, 28.4, 8.4)));
        s.Paint(Shape.Box(new P3(34, 26.6, 8.0), new P3(38, 28.4, 8.8)), Leather);

        s.Part("head");
        Head(s, skin);

        s.Part("arm_right");
        Arm(s, skin, mirrored: false);
        ShoulderPlate(s);
        s.Part("arm_left");
        Arm(s, skin, mirrored: true);

        s.Part("club");
        Club(s);
        s.AbsorbCrumbs();
        return s;
    }

    private static Shape Side(Shape shape, bool mirrored) => mirrored ? shape.MirrorX(Mid) : shape;

    private void Body(MonsterSketch s, Paint skin)
    {
        s.Paint(Shape.Ellipsoid(new P3(Mid, 42, 26), new P3(24, 22, 18)), skin);

        // Pecs and a sagging belly pushed out of the front.
        foreach (var mirrored in new[] { false, true })
        {
            s.Paint(Side(Shape.Ellipsoid(new P3(29, 51, 14), new P3(8.5, 6, 5)), mirrored), skin);
        }

        s.Paint(Shape.Ellipsoid(new P3(Mid, 37, 13), new P3(15, 13, 6.5)), skin);
        s.Paint(Shape.Ellipsoid(new P3(Mid, 38, 11), new P3(16, 16, 8)), Palette.Speckled(Belly, 0.05, Seed + 2), PaintMode.Recolor);
        s.Carve(Shape.Sphere(new P3(Mid, 35, 6.7), 1.4));

        // An old scar across the chest, and warts where the skin is thick.
        s.Paint(Shape.Capsule(new P3(24, 56, 13), new P3(33, 47, 8.5), 0.75), Scar, PaintMode.Recolor);
        s.Paint(Shape.Capsule(new P3(24, 56, 13.6), new P3(33, 47, 9.1), 0.75), Scar, PaintMode.Recolor);
        Warts(s, Shape.Ellipsoid(new P3(Mid, 42, 26), new P3(24, 22, 18)), 14, Seed + 20, 30, 60);
    }

    /// <summary>Small lumps scattered over the surface of <paramref name="over"/> between two heights.</summary>
    private void Warts(MonsterSketch s, Shape over, int count, int seed, double fromY, double toY)
    {
        var random = new SeededRandom((ulong)seed);
        var box = over.Bounds;
        var placed = 0;
        for (var attempt = 0; attempt < count * 40 && placed < count; attempt++)
        {
            var p = new P3(random.Range(box.MinX, box.MaxX), random.Range(fromY, toY), random.Range(box.MinZ, box.MaxZ));
            var radius = random.Range(1.2, 2.0);

            // On the surface: inside the body, but not a wart's width in.
            if (!over.Contains(p) || over.Contains(p + new P3(0, 0, -1.2)) && over.Contains(p + new P3(0, 0, 1.2)) && over.Contains(p + new P3(-1.2, 0, 0)) && over.Contains(p + new P3(1.2, 0, 0)))
            {
                continue;
            }

            s.Paint(Shape.Sphere(p, radius), Palette.Speckled(Wart, 0.06, seed + 1), PaintMode.FillEmpty);
            placed++;
        }
    }

    private void Leg(MonsterSketch s, Paint skin, bool mirrored)
    {
        var leg = Shape.Capsule(new P3(26, 26, 26), new P3(25, 7, 25), 8.5, 7)
            .Union(Shape.Ellipsoid(new P3(25, 4, 21), new P3(8.5, 4, 11)));
        s.Paint(Side(leg, mirrored), skin);

        // A knobbly knee and a thick ankle.
        s.Paint(Side(Shape.Ellipsoid(new P3(25.5, 15.5, 19), new P3(5.5, 4.5, 3.5)), mirrored), skin);
        s.Paint(Side(Shape.Ellipsoid(new P3(25.5, 15.5, 16.6), new P3(3.5, 2.8, 1.6)), mirrored), Palette.Speckled(SkinDark, 0.05, Seed + 9), PaintMode.Recolor);
        for (var toe = -1; toe <= 1; toe++)
        {
            s.Paint(Side(Shape.Sphere(new P3(25 + (toe * 4), 2.5, 10.5), 1.8), mirrored), Ivory, PaintMode.Recolor);
        }
    }

    private void Head(MonsterSketch s, Paint skin)
    {
        s.Paint(Shape.Ellipsoid(new P3(Mid, 72, 22), new P3(17, 15, 15)), skin);

        // A heavy underbite jaw that carries the grin and the tusks, and a double chin under it.
        s.Paint(Shape.Ellipsoid(new P3(Mid, 63, 14), new P3(14, 7, 9.5)), skin);
        s.Paint(Shape.Ellipsoid(new P3(Mid, 59.5, 17), new P3(11, 4, 8)), skin);

        foreach (var mirrored in new[] { false, true })
        {
            // Pointed ears with a notch bitten out of one, and cheeks that push the eyes up.
            s.Paint(Side(Shape.Capsule(new P3(20, 74, 22), new P3(14, 79, 22), 3.2, 1.0), mirrored), skin);
            s.Paint(Side(Shape.Ellipsoid(new P3(18.6, 75.4, 21.2), new P3(1.6, 1.6, 1.0)), mirrored), Palette.Shade(Skin, 0.7), PaintMode.Recolor);
            s.Paint(Side(Shape.Ellipsoid(new P3(25.5, 68.5, 11), new P3(5, 3.5, 4)), mirrored), skin);

            // Wide eyes: white, an amber iris, a black pupil with a glint, under a heavy lid and a grumpy brow.
            s.Paint(Side(Shape.Sphere(new P3(29.5, 76, 9), 4.3), mirrored), Palette.Speckled(White, 0.03, Seed + 4));
            s.Paint(Side(Shape.Sphere(new P3(29.7, 75.7, 4.6), 2.9), mirrored), Palette.Speckled(Iris, 0.06, Seed + 5), PaintMode.Recolor);
            s.Paint(Side(Shape.Sphere(new P3(29.8, 75.6, 5.3), 1.8), mirrored), Black);
            s.Paint(Side(Shape.Box(new P3(28.6, 76.3, 3.4), new P3(29.5, 77.2, 4.3)), mirrored), White);
            s.Paint(Side(Shape.Sphere(new P3(29.5, 76, 9), 4.9).Above(78.6), mirrored), skin);
            s.Paint(Side(Shape.Capsule(new P3(23.5, 83, 11), new P3(33.5, 80.5, 7), 1.9, 1.6), mirrored), Brow);
            s.Paint(Side(Shape.Capsule(new P3(30.5, 61, 9), new P3(29.8, 67, 4), 2.1, 1.1), mirrored), Palette.GradientY(Ivory, White, 61, 67, 0.03, Seed + 6));
        }

        // A fat, warty nose with flared nostrils.
        s.Paint(Shape.Ellipsoid(new P3(Mid, 70, 6.5), new P3(3.6, 2.8, 2.8)), SkinDark);
        s.Paint(Shape.Sphere(new P3(Mid + 1.5, 71.6, 4.6), 0.9), Wart);
        s.Carve(Shape.Sphere(new P3(Mid - 1.5, 69.2, 4.2), 0.95).Union(Shape.Sphere(new P3(Mid + 1.5, 69.2, 4.2), 0.95)));

        // The grin: a dark recess with a tongue, crooked square teeth along the upper lip (one missing)
        // and stubby ones coming up from the jaw.
        s.Paint(Shape.Ellipsoid(new P3(Mid, 64, 9), new P3(10.5, 3.8, 6)), MouthRed, PaintMode.Recolor);
        s.Carve(Shape.Ellipsoid(new P3(Mid, 64, 4.5), new P3(10, 3.2, 4.2)));
        s.Paint(Shape.Ellipsoid(new P3(Mid + 1, 61.8, 7.2), new P3(5, 1.4, 3)), Tongue);
        var random = new SeededRandom((ulong)Seed + 7);
        for (var t = -3; t <= 3; t++)
        {
            var x = Mid + (t * 2.7);
            var drop = random.Range(0.0, 1.2);
            if (t == 2)
            {
                continue;
            }

            s.Paint(Shape.Box(new P3(x - 1.0, 64.6 - drop, 4.6), new P3(x + 1.0, 67.0, 10)), Palette.Speckled(White, 0.04, Seed + 8));
        }

        for (var t = -2; t <= 2; t++)
        {
            var x = Mid + (t * 3.2) + 0.6;
            s.Paint(Shape.Box(new P3(x - 0.8, 60.6, 4.8), new P3(x + 0.8, 62.2 + random.Range(0.0, 0.8), 9)), Palette.Speckled(Ivory, 0.04, Seed + 9));
        }

        Warts(s, Shape.Ellipsoid(new P3(Mid, 72, 22), new P3(17, 15, 15)), 6, Seed + 30, 70, 86);
        for (var tuft = -1; tuft <= 1; tuft++)
        {
            s.Paint(Shape.Capsule(new P3(Mid + (tuft * 3), 85, 22), new P3(Mid + (tuft * 5), 91, 24 + tuft), 1.8, 0.8), Brow);
        }
    }

    private void Arm(MonsterSketch s, Paint skin, bool mirrored)
    {
        var arm = Shape.Capsule(new P3(15, 55, 26), new P3(8, 40, 21), 6.5, 5.6)
            .Union(Shape.Capsule(new P3(8, 40, 21), new P3(9, 29, 15), 5.6, 5.2))
            .Union(Shape.Sphere(new P3(9, 26, 13), 6.5));
        s.Paint(Side(arm, mirrored), skin);

        // A bulging biceps, a studded leather bracer on the forearm and thick yellow nails.
        s.Paint(Side(Shape.Ellipsoid(new P3(11.5, 48, 21.5), new P3(4.5, 6, 4.5)), mirrored), skin);
        s.Paint(Side(Shape.Capsule(new P3(8.5, 35.5, 18.5), new P3(8.9, 30.6, 15.8), 6.1), mirrored), Palette.Speckled(Leather, 0.08, Seed + 10));
        double[][] studs = [[6.4, 11.7], [9.0, 11.2], [11.6, 11.9], [13.6, 13.7], [14.6, 16.2]];
        foreach (var stud in studs)
        {
            s.Paint(Side(Shape.Sphere(new P3(stud[0], 33.1, stud[1]), 0.9), mirrored), Stud);
        }

        for (var knuckle = -1; knuckle <= 1; knuckle++)
        {
            s.Paint(Side(Shape.Sphere(new P3(9 + (knuckle * 2.6), 28.5, 7.2), 1.5), mirrored), SkinDark, PaintMode.Recolor);
            s.Paint(Side(Shape.Sphere(new P3(9 + (knuckle * 2.6), 25.5, 6.9), 1.3), mirrored), Ivory, PaintMode.Recolor);
        }
    }

    /// <summary>An iron plate over the right shoulder, riveted, held by a strap across the chest.</summary>
    private void ShoulderPlate(MonsterSketch s)
    {
        var iron = Palette.Speckled(Iron, 0.07, Seed + 11);
        s.Paint(Shape.Ellipsoid(new P3(14, 55, 25), new P3(8.8, 6.5, 9)).Above(53), iron, PaintMode.FillEmpty);
        s.Paint(Shape.Ellipsoid(new P3(14, 55, 25), new P3(8.8, 6.5, 9)).Intersect(Shape.Box(new P3(0, 53, 0), new P3(30, 54.2, 48))), Palette.Shade(Iron, 0.7), PaintMode.Recolor);
        for (var rivet = 0; rivet < 4; rivet++)
        {
            s.Paint(Shape.Sphere(new P3(9 + (rivet * 3), 59.5 - Math.Abs(rivet - 1.5), 16.8 + (Math.Abs(rivet - 1.5) * 0.8)), 0.8), Brass);
        }

        // The strap runs from the plate down to the belt at the other hip; it is part of the body, painted on.
        s.Part("body");
        var strap = Strap(new P3(20, 56, 0), new P3(48, 29, 0), 1.3, 20);
        var leather = Palette.Speckled(Leather, 0.06, Seed + 12);
        s.Paint(strap, leather, PaintMode.Recolor);
        s.Paint(strap.Intersect(Torso(0.9)), leather, PaintMode.FillEmpty);
        s.Part("arm_right");
    }

    /// <summary>The body's front as drawn, grown by <paramref name="by"/>: what a strap or a belt lies on.</summary>
    private static Shape Torso(double by)
    {
        var torso = Shape.Ellipsoid(new P3(Mid, 42, 26), new P3(24 + by, 22 + by, 18 + by))
            .Union(Shape.Ellipsoid(new P3(Mid, 37, 13), new P3(15 + by, 13 + by, 6.5 + by)));
        foreach (var mirrored in new[] { false, true })
        {
            torso = torso.Union(Side(Shape.Ellipsoid(new P3(29, 51, 14), new P3(8.5 + by, 6 + by, 5 + by)), mirrored));
        }

        return torso;
    }

    /// <summary>A band of half-width <paramref name="halfWidth"/> along a line seen from the front, through everything in front of depth <paramref name="depth"/>.</summary>
    private static Shape Strap(P3 from, P3 to, double halfWidth, double depth)
    {
        var ab = to - from;
        var lengthSquared = P3.Dot(ab, ab);
        return new Shape(
            CellBox.Around(new P3(Math.Min(from.X, to.X) - halfWidth, Math.Min(from.Y, to.Y) - halfWidth, 0), new P3(Math.Max(from.X, to.X) + halfWidth, Math.Max(from.Y, to.Y) + halfWidth, depth)),
            p =>
            {
                var flat = new P3(p.X, p.Y, 0);
                var t = Math.Clamp(P3.Dot(flat - from, ab) / lengthSquared, 0.0, 1.0);
                var d = flat - (from + (ab * t));
                return p.Z <= depth && P3.Dot(d, d) <= halfWidth * halfWidth;
            });
    }

    private void Club(MonsterSketch s)
    {
        var wood = Palette.Speckled(Wood, 0.1, Seed + 5);
        var head = Shape.Lumpy(new P3(63.5, 9, 8), new P3(7.5, 9, 7.5), 0.12, 4, Seed + 6);
        s.Paint(head, wood, PaintMode.FillEmpty);
        s.Paint(Shape.Capsule(new P3(63, 26, 13), new P3(63.5, 14, 8.5), 2.6), wood, PaintMode.FillEmpty);
        s.Paint(Shape.Capsule(new P3(63.1, 17.5, 9.9), new P3(63.2, 16.5, 9.5), 3.1), Palette.Speckled(Iron, 0.06, Seed + 13), PaintMode.Replace);

        // Iron spikes driven through the head, pointing every way but down.
        double[][] spikes = [[-1, 0.3, -0.6], [1, 0.2, -0.5], [0, 0.6, -1], [-0.9, 0.5, 0.6], [0.9, 0.4, 0.7], [0, 1, 0.2]];
        foreach (var d in spikes)
        {
            var direction = new P3(d[0], d[1], d[2]);
            var unit = direction * (1.0 / direction.Length);
            var root = new P3(63.5, 10, 8) + new P3(unit.X * 5.5, unit.Y * 6.5, unit.Z * 5.5);
            s.Paint(Shape.Capsule(root, root + (unit * 4.2), 1.2, 0.35), Palette.Speckled(Stud, 0.05, Seed + 14), PaintMode.FillEmpty);
        }

        s.Canvas.PaintSurface((x, y, z) => y < s.Units(18) && Noise.Value(Seed + 7, x, y, z, s.Units(1.7)) > 0.72, Palette.Solid(Stud), s.IndexOf("club"));
    }
}
