using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// A mossy stone golem leaning on its fists: boulder torso with a glowing chest stone, a blocky head
/// with glowing eyes and a jagged mouth, pillar legs and a bed of crystals on its back. Left and right
/// are its own: it faces −z, so its right side is at low x.
/// </summary>
public sealed class GolemDesign : IMonsterDesign
{
    private const double Mid = 42;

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

    public double VoxelSize => 0.25;

    public MonsterSketch Draw()
    {
        var s = new MonsterSketch(84, 100, 60);
        var stone = Palette.Spotted(Palette.Speckled(Stone, 0.08, Seed), StoneDark, 6, 0.66, Seed + 1);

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
        s.Canvas.PaintSurface((x, y, z) => s.Canvas[x, y + 1, z] == 0 && IsStone(s.Canvas[x, y, z]) && s.Canvas[x, y + 2, z] == 0 && Noise.Value(Seed + 3, x, y, z, 5) > 0.5, moss);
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
    }

    private void DrawLeg(MonsterSketch s, Paint stone, bool mirrored)
    {
        var leg = Shape.RoundedBox(new P3(24, 5, 22), new P3(37, 34, 37), 3)
            .Union(Shape.RoundedBox(new P3(22, 0, 18), new P3(39, 7, 39), 2));
        s.Paint(Side(leg, mirrored), stone);
        s.Paint(Side(Shape.Box(new P3(22, 15, 16), new P3(39, 17, 40)), mirrored), Crack, PaintMode.Recolor);
    }

    private void DrawHead(MonsterSketch s, Paint stone)
    {
        s.Paint(Shape.RoundedBox(new P3(31, 72, 18), new P3(53, 92, 38), 4), stone);
        s.Paint(Shape.RoundedBox(new P3(30, 84.5, 15), new P3(54, 88.5, 22), 1.5), Palette.Speckled(StoneDark, 0.06, Seed + 6));

        foreach (var mirrored in new[] { false, true })
        {
            s.Carve(Side(Shape.Box(new P3(34, 79, 16), new P3(39.5, 83.5, 19.5)), mirrored));
            s.Paint(Side(Shape.Box(new P3(34, 79, 18), new P3(39.5, 83.5, 20)), mirrored), Palette.GradientY(Glow, GlowPale, 79, 84, 0.02, Seed + 7));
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
    }

    private void DrawCrystals(MonsterSketch s)
    {
        s.Paint(Shape.Ellipsoid(new P3(Mid, 60, 45), new P3(15, 9, 4.5)), Palette.Speckled(CrystalBed, 0.08, Seed + 10), PaintMode.FillEmpty);
        double[][] crystals =
        [
            [33, 60, 45, 28, 76, 54, 2.8], [39, 63, 45, 37, 83, 56, 3.4], [46, 62, 45, 50, 80, 55, 3.0], [52, 58, 45, 58, 71, 53, 2.4], [42, 56, 45, 43, 67, 55, 2.0],
        ];
        foreach (var c in crystals)
        {
            var crystal = Shape.Capsule(new P3(c[0], c[1], c[2]), new P3(c[3], c[4], c[5]), c[6], 1.0);
            s.Paint(crystal, Palette.GradientY(Crystal, GlowPale, c[1], c[4], 0.04, Seed + 11), PaintMode.FillEmpty);
        }
    }
}
