using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// A mossy stone golem leaning on its fists: boulder torso with a glowing chest stone and a belt of
/// stones, a horned blocky head with glowing eyes and a jagged mouth, slab pauldrons and knuckle stones
/// carved with glowing runes, pillar legs with knee plates and a bed of crystals on its back. Left and
/// right are its own: it faces −z, so its right side is at low x.
/// </summary>
public sealed class GolemDesign : IMonsterDesign
{
    private const double Mid = 42;

    /// <summary>Fine enough that a ram takes bites, not chunks, out of it.</summary>
    private const double CellsPerUnit = 1.25;

    private static readonly int Stone = Palette.Hex(0x8E8E98);
    private static readonly int StoneDark = Palette.Hex(0x6A6A76);
    private static readonly int Crack = Palette.Hex(0x3E3E46);
    private static readonly int Moss = Palette.Hex(0x5E9A32);
    private static readonly int Glow = Palette.Hex(0x46E6FF);
    private static readonly int GlowPale = Palette.Hex(0xB4FAFF);
    private static readonly int Mouth = Palette.Hex(0x1C1C24);
    private static readonly int Tooth = Palette.Hex(0xDCD8CA);
    private static readonly int CrystalBed = Palette.Hex(0x5A4E6A);
    private static readonly int Crystal = Palette.Hex(0xA066FF);

    public string Name => "golem";

    public string DisplayName => "Old Cragjaw";

    public int Seed => 3303;

    public double VoxelSize => MonsterSketch.UnitSize / CellsPerUnit;

    public MonsterSketch Draw()
    {
        var s = new MonsterSketch(84, 100, 60, CellsPerUnit);
        var stone = Palette.Spotted(Palette.Speckled(Stone, 0.08, Seed), StoneDark, s.Units(6), 0.66, Seed + 1);

        s.Part("torso");
        DrawTorso(s, stone);

        s.Part("leg_right");
        DrawLeg(s, stone, mirrored: false);
        s.Part("leg_left");
        DrawLeg(s, stone, mirrored: true);

        s.Part("head");
        DrawHead(s, stone);

        s.Part("arm_right");
        DrawArm(s, stone, mirrored: false);
        s.Part("arm_left");
        DrawArm(s, stone, mirrored: true);

        s.Part("crystals");
        DrawCrystals(s);

        // Moss grows where rain falls: on the upward faces, in patches.
        var moss = Palette.Speckled(Moss, 0.12, Seed + 2);
        s.Canvas.PaintSurface((x, y, z) => s.Canvas[x, y + 1, z] == 0 && IsStone(s.Canvas[x, y, z]) && s.Canvas[x, y + 2, z] == 0 && Noise.Value(Seed + 3, x, y, z, s.Units(5)) > 0.5, moss);
        s.AbsorbCrumbs();
        return s;
    }

    /// <summary>Grey rock, not the glowing stones, teeth or crystals.</summary>
    private static bool IsStone(int voxel)
    {
        int r = Palette.Red(voxel), g = Palette.Green(voxel), b = Palette.Blue(voxel);
        return r < 200 && Math.Abs(r - g) < 16 && Math.Abs(g - b) < 24;
    }

    private static Shape Side(Shape shape, bool mirrored) => mirrored ? shape.MirrorX(Mid) : shape;

    private void DrawTorso(MonsterSketch s, Paint stone)
    {
        s.Paint(Shape.Lumpy(new P3(Mid, 52, 30), new P3(24, 22, 17), 0.08, 9, Seed + 4), stone);

        // The chest stone, set into the rock, with cracks running out from it.
        s.Carve(Shape.Sphere(new P3(Mid, 56, 12), 5.5));
        s.Paint(Shape.Ellipsoid(new P3(Mid, 56, 15.5), new P3(4.5, 5.5, 4)), Palette.GradientY(Glow, GlowPale, 51, 61, 0.03, Seed + 5));
        double[][] cracks =
        [
            [36, 60, 37, 66], [37, 66, 33, 71], [48, 52, 52, 47], [52, 47, 51, 40], [38, 51, 33, 45], [46, 61, 50, 68],
        ];
        foreach (var c in cracks)
        {
            s.Paint(Shape.Capsule(new P3(c[0], c[1], 14), new P3(c[2], c[3], 14), 0.9).Union(Shape.Capsule(new P3(c[0], c[1], 15), new P3(c[2], c[3], 15), 0.9)), Crack, PaintMode.Recolor);
        }

        // A belt of rough stones round the waist, as if the rock had set in rings.
        var belt = Palette.Speckled(StoneDark, 0.08, Seed + 12);
        s.Paint(Shape.Lumpy(new P3(Mid, 52, 30), new P3(24, 22, 17), 0.08, 9, Seed + 4).Intersect(Shape.Box(new P3(0, 35.5, 0), new P3(84, 38.5, 60))), belt, PaintMode.Recolor);
        double[][] stones = [[25.1, 26.0], [27.7, 22.5], [31.6, 19.8], [36.5, 18.0], [42.0, 17.4], [47.5, 18.0], [52.4, 19.8], [56.3, 22.5], [58.9, 26.0]];
        for (var b = 0; b < stones.Length; b++)
        {
            s.Paint(Shape.Lumpy(new P3(stones[b][0], 37, stones[b][1]), new P3(2.9, 2.4, 2.7), 0.15, 1.5, Seed + 13 + b), belt, PaintMode.FillEmpty);
        }
    }

    private void DrawLeg(MonsterSketch s, Paint stone, bool mirrored)
    {
        var leg = Shape.RoundedBox(new P3(24, 5, 22), new P3(37, 34, 37), 3)
            .Union(Shape.RoundedBox(new P3(22, 0, 18), new P3(39, 7, 39), 2));
        s.Paint(Side(leg, mirrored), stone);
        s.Paint(Side(Shape.Box(new P3(22, 15, 16), new P3(39, 17, 40)), mirrored), Crack, PaintMode.Recolor);

        // A knee plate with a rune stone set in it.
        s.Paint(Side(Shape.RoundedBox(new P3(25, 18, 20.2), new P3(36, 26, 23), 1.2), mirrored), Palette.Speckled(StoneDark, 0.07, Seed + 14), PaintMode.FillEmpty);
        s.Paint(Side(Shape.Box(new P3(29.4, 20.8, 19.4), new P3(31.6, 23.2, 20.6)), mirrored), Palette.GradientY(Glow, GlowPale, 20.8, 23.2, 0.02, Seed + 7));
        s.Paint(Side(Shape.Box(new P3(22.5, 1, 17.2), new P3(38.5, 2.6, 18.4)), mirrored), Crack, PaintMode.Recolor);
    }

    private void DrawHead(MonsterSketch s, Paint stone)
    {
        s.Paint(Shape.RoundedBox(new P3(31, 72, 18), new P3(53, 92, 38), 4), stone);
        s.Paint(Shape.RoundedBox(new P3(30, 84.5, 15), new P3(54, 88.5, 22), 1.5), Palette.Speckled(StoneDark, 0.06, Seed + 6));

        foreach (var mirrored in new[] { false, true })
        {
            s.Carve(Side(Shape.Box(new P3(34, 79, 16), new P3(39.5, 83.5, 19.5)), mirrored));
            s.Paint(Side(Shape.Box(new P3(34, 79, 18), new P3(39.5, 83.5, 20)), mirrored), Palette.GradientY(Glow, GlowPale, 79, 84, 0.02, Seed + 7));
            s.Paint(Side(Shape.Box(new P3(35.6, 80.2, 17.2), new P3(37.6, 82.4, 18.4)), mirrored), Palette.Hex(0xF0FFFF));

            // Horns of darker rock, growing out and up from the corners of the head.
            s.Paint(Side(Shape.Capsule(new P3(33.5, 89, 27), new P3(28.5, 94, 28), 2.8, 1.9).Union(Shape.Capsule(new P3(28.5, 94, 28), new P3(27, 99, 30), 1.9, 0.7)), mirrored), Palette.GradientY(StoneDark, Crack, 89, 99, 0.06, Seed + 15));

            // A cheek stone under each eye.
            s.Paint(Side(Shape.Lumpy(new P3(33.5, 77, 20), new P3(3, 2.2, 2.5), 0.12, 1.5, Seed + 16), mirrored), stone, PaintMode.FillEmpty);
        }

        // A jagged mouth: teeth come down from the lip and up from the jaw in turn.
        s.Carve(Shape.Box(new P3(35, 74, 16), new P3(49, 78, 20.5)));
        s.Paint(Shape.Box(new P3(35, 74, 20), new P3(49, 78, 21.5)), Mouth);
        for (var t = 0; t < 7; t++)
        {
            var x = 35 + (t * 2);
            var fromTop = t % 2 == 0;
            s.Paint(Shape.Box(new P3(x, fromTop ? 76 : 74, 17.5), new P3(x + 2, fromTop ? 78 : 76, 20.5)), Tooth);
        }
    }

    private void DrawArm(MonsterSketch s, Paint stone, bool mirrored)
    {
        var arm = Shape.Lumpy(new P3(17, 65, 29), new P3(9, 8.5, 9), 0.1, 5, Seed + 8)
            .Union(Shape.Capsule(new P3(15, 61, 29), new P3(11, 38, 27), 7, 6.4))
            .Union(Shape.Capsule(new P3(11, 38, 27), new P3(11, 15, 25), 6.4, 7.4))
            .Union(Shape.Lumpy(new P3(11, 8, 24), new P3(8.5, 8, 8.5), 0.08, 4, Seed + 9));
        s.Paint(Side(arm, mirrored), stone);
        s.Paint(Side(Shape.Box(new P3(0, 37, 0), new P3(24, 39, 60)), mirrored), Crack, PaintMode.Recolor);

        // A slab pauldron over the shoulder, its rim darker than its top.
        var pauldron = Shape.Lumpy(new P3(16.5, 68, 29), new P3(11.5, 5.5, 11.5), 0.08, 3, Seed + 17).Above(66);
        s.Paint(Side(pauldron, mirrored), Palette.Spotted(Palette.Speckled(Stone, 0.08, Seed + 18), StoneDark, s.Units(4), 0.6, Seed + 19), PaintMode.FillEmpty);
        s.Paint(Side(pauldron.Intersect(Shape.Box(new P3(0, 66, 0), new P3(30, 67.4, 60))), mirrored), Palette.Speckled(StoneDark, 0.06, Seed + 20), PaintMode.Recolor);

        // Runes glowing in the upper arm, where the stone was cut.
        double[][] rune = [[12.5, 56, 11.2, 51], [11.2, 51, 13.8, 47], [13.8, 47, 12.4, 43], [10.6, 54, 12.4, 43]];
        foreach (var r in rune)
        {
            s.Paint(Side(Shape.Capsule(new P3(r[0], r[1], 21.3), new P3(r[2], r[3], 21.7), 1.0), mirrored), Palette.GradientY(Glow, GlowPale, 43, 56, 0.02, Seed + 21), PaintMode.Recolor);
        }

        // Knuckle stones on the front of the fist.
        for (var k = 0; k < 4; k++)
        {
            s.Paint(Side(Shape.Lumpy(new P3(6.5 + (k * 3.2), 10.5 + (Math.Abs(k - 1.5) * -0.6), 16.2), new P3(1.9, 2.2, 1.8), 0.12, 1.2, Seed + 22 + k), mirrored), Palette.Speckled(StoneDark, 0.07, Seed + 26), PaintMode.FillEmpty);
        }
    }

    private void DrawCrystals(MonsterSketch s)
    {
        s.Paint(Shape.Ellipsoid(new P3(Mid, 60, 45), new P3(15, 9, 4.5)), Palette.Speckled(CrystalBed, 0.08, Seed + 10), PaintMode.FillEmpty);
        double[][] crystals =
        [
            [33, 60, 45, 28, 76, 54, 2.8], [39, 63, 45, 37, 83, 56, 3.4], [46, 62, 45, 50, 80, 55, 3.0], [52, 58, 45, 58, 71, 53, 2.4], [42, 56, 45, 43, 67, 55, 2.0],
            [30, 57, 45, 24, 66, 52, 2.0], [55, 62, 45, 60, 77, 52, 2.2],
        ];
        foreach (var c in crystals)
        {
            var crystal = Shape.Capsule(new P3(c[0], c[1], c[2]), new P3(c[3], c[4], c[5]), c[6], 1.0);
            s.Paint(crystal, Palette.GradientY(Crystal, GlowPale, c[1], c[4], 0.04, Seed + 11), PaintMode.FillEmpty);
        }
    }
}
