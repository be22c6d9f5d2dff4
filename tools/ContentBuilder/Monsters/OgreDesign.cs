using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// A round green ogre with a toothy grin and tusks, a brown loincloth and a studded club resting on the
/// ground. Left and right are the ogre's own: it faces −z, so its right side is at low x.
/// </summary>
public sealed class OgreDesign : IMonsterDesign
{
    private const double Mid = 36;

    private static readonly int Skin = Palette.Hex(0x6CC03C);
    private static readonly int SkinDark = Palette.Hex(0x4E9330);
    private static readonly int Belly = Palette.Hex(0xB8DC6E);
    private static readonly int Brow = Palette.Hex(0x3C7424);
    private static readonly int Cloth = Palette.Hex(0x8A5A2C);
    private static readonly int White = Palette.Hex(0xF6F3E4);
    private static readonly int Ivory = Palette.Hex(0xFFF0C0);
    private static readonly int Black = Palette.Hex(0x151515);
    private static readonly int MouthRed = Palette.Hex(0x5C1212);
    private static readonly int Wood = Palette.Hex(0x7C4A22);
    private static readonly int Stud = Palette.Hex(0xA0A0A8);

    public string Name => "ogre";

    public string DisplayName => "Grub the Green";

    public int Seed => 1101;

    public double VoxelSize => 0.25;

    public MonsterSketch Draw()
    {
        var s = new MonsterSketch(72, 92, 48);
        var skin = Palette.Spotted(Palette.Speckled(Skin, 0.06, Seed), SkinDark, 4.5, 0.8, Seed + 1);

        s.Part("body");
        s.Paint(Shape.Ellipsoid(new P3(Mid, 42, 26), new P3(24, 22, 18)), skin);
        s.Paint(Shape.Ellipsoid(new P3(Mid, 39, 13), new P3(16, 16, 8)), Palette.Speckled(Belly, 0.05, Seed + 2), PaintMode.Recolor);
        s.Carve(Shape.Sphere(new P3(Mid, 36, 8), 1.6));

        s.Part("leg_right");
        Leg(s, skin, mirrored: false);
        s.Part("leg_left");
        Leg(s, skin, mirrored: true);

        // Over body and hips alike; recolouring keeps each cell in its own part.
        s.Paint(Shape.Box(new P3(0, 19, 0), new P3(72, 28, 48)), Palette.Speckled(Cloth, 0.08, Seed + 3), PaintMode.Recolor);

        s.Part("head");
        Head(s, skin);

        s.Part("arm_right");
        Arm(s, skin, mirrored: false);
        s.Part("arm_left");
        Arm(s, skin, mirrored: true);

        s.Part("club");
        Club(s);
        return s;
    }

    private static Shape Side(Shape shape, bool mirrored) => mirrored ? shape.MirrorX(Mid) : shape;

    private void Leg(MonsterSketch s, Paint skin, bool mirrored)
    {
        var leg = Shape.Capsule(new P3(26, 26, 26), new P3(25, 7, 25), 8.5, 7)
            .Union(Shape.Ellipsoid(new P3(25, 4, 21), new P3(8.5, 4, 11)));
        s.Paint(Side(leg, mirrored), skin);
        for (var toe = -1; toe <= 1; toe++)
        {
            s.Paint(Side(Shape.Sphere(new P3(25 + (toe * 4), 2.5, 10.5), 1.8), mirrored), Ivory, PaintMode.Recolor);
        }
    }

    private void Head(MonsterSketch s, Paint skin)
    {
        s.Paint(Shape.Ellipsoid(new P3(Mid, 72, 22), new P3(17, 15, 15)), skin);

        // A heavy underbite jaw that carries the grin and the tusks.
        s.Paint(Shape.Ellipsoid(new P3(Mid, 63, 14), new P3(14, 7, 9.5)), skin);

        foreach (var mirrored in new[] { false, true })
        {
            // Pointed ears, wide eyes with black pupils under a grumpy brow, and a pair of tusks.
            s.Paint(Side(Shape.Capsule(new P3(20, 74, 22), new P3(14, 79, 22), 3.2, 1.0), mirrored), skin);
            s.Paint(Side(Shape.Sphere(new P3(29.5, 76, 9), 4.3), mirrored), Palette.Speckled(White, 0.03, Seed + 4));
            s.Paint(Side(Shape.Sphere(new P3(29.8, 75.6, 5.4), 2.0), mirrored), Black);
            s.Paint(Side(Shape.Capsule(new P3(23.5, 83, 11), new P3(33.5, 80.5, 7), 1.9, 1.6), mirrored), Brow);
            s.Paint(Side(Shape.Capsule(new P3(30.5, 61, 9), new P3(29.8, 67, 4), 1.9, 1.25), mirrored), Ivory);
        }

        s.Paint(Shape.Ellipsoid(new P3(Mid, 70, 6.5), new P3(3.2, 2.6, 2.6)), SkinDark);
        s.Carve(Shape.Sphere(new P3(Mid - 1.4, 69.2, 4.3), 0.9).Union(Shape.Sphere(new P3(Mid + 1.4, 69.2, 4.3), 0.9)));

        // The grin: a dark recess with a row of square teeth along the upper lip.
        s.Paint(Shape.Ellipsoid(new P3(Mid, 64, 9), new P3(10.5, 3.8, 6)), MouthRed, PaintMode.Recolor);
        s.Carve(Shape.Ellipsoid(new P3(Mid, 64, 4.5), new P3(10, 3.2, 4.2)));
        for (var t = -3; t <= 3; t++)
        {
            var x = Mid + (t * 2.7);
            s.Paint(Shape.Box(new P3(x - 1.0, 64.6, 4.6), new P3(x + 1.0, 67.0, 10)), White);
        }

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
        for (var knuckle = -1; knuckle <= 1; knuckle++)
        {
            s.Paint(Side(Shape.Sphere(new P3(9 + (knuckle * 2.6), 28.5, 7.2), 1.5), mirrored), SkinDark, PaintMode.Recolor);
        }
    }

    private void Club(MonsterSketch s)
    {
        var wood = Palette.Speckled(Wood, 0.1, Seed + 5);
        var head = Shape.Lumpy(new P3(63.5, 9, 8), new P3(7.5, 9, 7.5), 0.12, 4, Seed + 6);
        s.Paint(head, wood, PaintMode.FillEmpty);
        s.Paint(Shape.Capsule(new P3(63, 26, 13), new P3(63.5, 14, 8.5), 2.6), wood, PaintMode.FillEmpty);
        s.Canvas.PaintSurface((x, y, z) => y < 18 && Noise.Value(Seed + 7, x, y, z, 1.7) > 0.72, Palette.Solid(Stud), s.IndexOf("club"));
    }
}
