using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// A red crab-like brute: a spotted, spiked shell on six legs, a face with eyes on stalks and a mouth
/// full of small teeth, and two big pincers raised towards the track. Left and right are its own: it
/// faces −z, so its right side is at low x.
/// </summary>
public sealed class CrabDesign : IMonsterDesign
{
    private const double Mid = 50;

    private static readonly int Shell = Palette.Hex(0xD8342A);
    private static readonly int ShellSpot = Palette.Hex(0xF28C3A);
    private static readonly int Under = Palette.Hex(0xF2A58C);
    private static readonly int Spike = Palette.Hex(0x7A1410);
    private static readonly int Face = Palette.Hex(0xE84A34);
    private static readonly int Claw = Palette.Hex(0xE6562E);
    private static readonly int ClawTip = Palette.Hex(0x3A0E0A);
    private static readonly int Leg = Palette.Hex(0xB42C22);
    private static readonly int Joint = Palette.Hex(0x7E1C16);
    private static readonly int White = Palette.Hex(0xF8F6EC);
    private static readonly int Black = Palette.Hex(0x101010);
    private static readonly int Mouth = Palette.Hex(0x3A0D1C);

    // Where the legs leave the shell, front to back, on the right side.
    private static readonly double[] LegRows = [36, 46, 56];

    public string Name => "crab";

    public string DisplayName => "Pinchzilla";

    public int Seed => 2202;

    public double VoxelSize => 0.25;

    public MonsterSketch Draw()
    {
        var s = new MonsterSketch(100, 60, 76);

        s.Part("shell");
        DrawShell(s);

        s.Part("head");
        DrawHead(s);

        for (var i = 0; i < LegRows.Length; i++)
        {
            s.Part($"leg_right_{i + 1}");
            DrawLeg(s, LegRows[i], i, mirrored: false);
            s.Part($"leg_left_{i + 1}");
            DrawLeg(s, LegRows[i], i, mirrored: true);
        }

        s.Part("claw_right");
        DrawClaw(s, mirrored: false);
        s.Part("claw_left");
        DrawClaw(s, mirrored: true);
        return s;
    }

    private static Shape Side(Shape shape, bool mirrored) => mirrored ? shape.MirrorX(Mid) : shape;

    private void DrawShell(MonsterSketch s)
    {
        var shell = Shape.Ellipsoid(new P3(Mid, 27, 44), new P3(30, 13, 24));
        s.Paint(shell, Palette.Spotted(Palette.Speckled(Shell, 0.05, Seed), ShellSpot, 5.5, 0.72, Seed + 1));
        s.Paint(shell.Intersect(Shape.Box(new P3(0, 0, 0), new P3(100, 21, 76))), Palette.Speckled(Under, 0.05, Seed + 2), PaintMode.Recolor);

        // A crest of spikes along the back and a ring of them round the rim.
        double[][] spikes =
        [
            [Mid, 39, 40, Mid, 45, 44], [Mid, 38.5, 50, Mid, 44, 56], [Mid, 38, 32, Mid, 43, 31],
            [38, 37, 38, 35, 42, 39], [62, 37, 38, 65, 42, 39], [36, 37, 52, 33, 41, 56], [64, 37, 52, 67, 41, 56],
            [24, 31, 44, 19, 34, 45], [76, 31, 44, 81, 34, 45],
        ];
        foreach (var k in spikes)
        {
            s.Paint(Shape.Capsule(new P3(k[0], k[1], k[2]), new P3(k[3], k[4], k[5]), 2.2, 0.7), Spike);
        }
    }

    private void DrawHead(MonsterSketch s)
    {
        s.Paint(Shape.Ellipsoid(new P3(Mid, 26, 22), new P3(15, 10, 9)), Palette.Speckled(Face, 0.05, Seed + 3));

        foreach (var mirrored in new[] { false, true })
        {
            // Eyes on stalks, looking a little outward.
            s.Paint(Side(Shape.Capsule(new P3(44, 31, 20), new P3(41, 45, 17), 2.0, 1.5), mirrored), Face);
            s.Paint(Side(Shape.Sphere(new P3(41, 48.5, 16.5), 4.0), mirrored), White);
            s.Paint(Side(Shape.Sphere(new P3(40.6, 48.8, 13.1), 1.9), mirrored), Black);

            // Mandibles at the corners of the mouth.
            s.Paint(Side(Shape.Capsule(new P3(40.5, 21, 16), new P3(42.5, 16.5, 12.5), 1.9, 1.0), mirrored), Joint);
        }

        // A wide frown lined with fangs, longer in the middle.
        s.Paint(Shape.Ellipsoid(new P3(Mid, 21.5, 15.5), new P3(9, 4.4, 4.5)), Mouth, PaintMode.Recolor);
        s.Carve(Shape.Ellipsoid(new P3(Mid, 21.5, 12), new P3(8.5, 3.8, 3.5)));
        for (var t = -2; t <= 2; t++)
        {
            var x = Mid + (t * 3.2);
            var length = 3.2 - (Math.Abs(t) * 0.5);
            s.Paint(Shape.Capsule(new P3(x, 25.5, 14), new P3(x, 25.2 - length, 13), 1.3, 0.7), White);
        }

        for (var t = -1; t <= 1; t += 2)
        {
            var x = Mid + (t * 4.8);
            s.Paint(Shape.Capsule(new P3(x, 18.5, 18), new P3(x, 20.8, 13.5), 1.2, 0.7), White);
        }
    }

    private void DrawLeg(MonsterSketch s, double row, int index, bool mirrored)
    {
        var hip = new P3(26, 22, row);
        var knee = new P3(12 - index, 31, row + ((index - 1) * 3));
        var foot = new P3(6 - index, 1.0, row + ((index - 1) * 6));
        var leg = Shape.Capsule(hip, knee, 4.2, 3.4).Union(Shape.Capsule(knee, foot, 3.4, 2.0));
        s.Paint(Side(leg, mirrored), Palette.Speckled(Leg, 0.06, Seed + 4 + index));
        s.Paint(Side(Shape.Sphere(knee, 4.2), mirrored), Joint, PaintMode.Recolor);
    }

    private void DrawClaw(MonsterSketch s, bool mirrored)
    {
        var claw = Palette.Spotted(Palette.Speckled(Claw, 0.05, Seed + 8), ShellSpot, 4, 0.78, Seed + 9);
        var arm = Shape.Capsule(new P3(30, 25, 28), new P3(17, 23, 19), 5.2, 4.6)
            .Union(Shape.Ellipsoid(new P3(15, 23, 15), new P3(7, 7, 7)));
        s.Paint(Side(arm, mirrored), claw);

        // Two jaws with a gap between them, darkened at the tips.
        var upper = Shape.Capsule(new P3(15, 26.5, 11), new P3(18, 26, 1.5), 3.6, 1.2);
        var lower = Shape.Capsule(new P3(14, 18.5, 11), new P3(16, 19.5, 2.5), 3.0, 1.0);
        s.Paint(Side(upper.Union(lower), mirrored), claw);
        s.Paint(Side(Shape.Sphere(new P3(18, 26, 2), 2.6).Union(Shape.Sphere(new P3(16, 19.5, 3), 2.4)), mirrored), ClawTip, PaintMode.Recolor);
    }
}
