using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// A red crab-like brute: a spotted, spiked shell of overlapping plates with barnacles on it and a pale
/// belly plate under it, on six banded legs; a face with eyes on ringed stalks and a mouth full of small
/// teeth; and two big serrated pincers raised towards the track. Left and right are its own: it faces −z,
/// so its right side is at low x.
/// </summary>
public sealed class CrabDesign : IMonsterDesign
{
    private const double Mid = 50;

    /// <summary>Fine enough that a ram takes bites, not chunks, out of it.</summary>
    private const double CellsPerUnit = 1.25;

    private static readonly int Shell = Palette.Hex(0xD8342A);
    private static readonly int ShellSpot = Palette.Hex(0xF28C3A);
    private static readonly int Ridge = Palette.Hex(0x9E1E18);
    private static readonly int Under = Palette.Hex(0xF2A58C);
    private static readonly int UnderSeam = Palette.Hex(0xC87862);
    private static readonly int Spike = Palette.Hex(0x7A1410);
    private static readonly int Barnacle = Palette.Hex(0xE8DCC0);
    private static readonly int BarnacleDark = Palette.Hex(0x6E6452);
    private static readonly int Face = Palette.Hex(0xE84A34);
    private static readonly int Claw = Palette.Hex(0xE6562E);
    private static readonly int ClawTip = Palette.Hex(0x3A0E0A);
    private static readonly int Serration = Palette.Hex(0xF4E6D0);
    private static readonly int Leg = Palette.Hex(0xB42C22);
    private static readonly int Joint = Palette.Hex(0x7E1C16);
    private static readonly int White = Palette.Hex(0xF8F6EC);
    private static readonly int Iris = Palette.Hex(0x9ACD32);
    private static readonly int Black = Palette.Hex(0x101010);
    private static readonly int Mouth = Palette.Hex(0x3A0D1C);

    // Where the legs leave the shell, front to back, on the right side.
    private static readonly double[] LegRows = [36, 46, 56];

    public string Name => "crab";

    public string DisplayName => "Pinchzilla";

    public int Seed => 2202;

    public double VoxelSize => MonsterSketch.UnitSize / CellsPerUnit;

    public MonsterSketch Draw()
    {
        var s = new MonsterSketch(100, 60, 76, CellsPerUnit);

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
        s.AbsorbCrumbs();
        return s;
    }

    private static Shape Side(Shape shape, bool mirrored) => mirrored ? shape.MirrorX(Mid) : shape;

    private void DrawShell(MonsterSketch s)
    {
        var shell = Shape.Ellipsoid(new P3(Mid, 28, 44), new P3(31, 14, 25));
        s.Paint(shell, Palette.Spotted(Palette.Speckled(Shell, 0.05, Seed), ShellSpot, s.Units(5.5), 0.72, Seed + 1));

        // Overlapping plates: each band across the back stands a little proud of the one behind it,
        // with a dark lip along its front edge.
        for (var band = 0; band < 5; band++)
        {
            var front = 26 + (band * 8.5);
            var plate = Shape.Ellipsoid(new P3(Mid, 28.3, 44), new P3(31.8, 14.8, 25.8))
                .Intersect(Shape.Box(new P3(0, 31, front), new P3(100, 60, front + 7.6)));
            s.Paint(plate, Palette.Spotted(Palette.Speckled(Shell, 0.05, Seed + 30 + band), ShellSpot, s.Units(5.5), 0.74, Seed + 1), PaintMode.FillEmpty);
            s.Paint(Shape.Ellipsoid(new P3(Mid, 28.3, 44), new P3(31.8, 14.8, 25.8)).Intersect(Shape.Box(new P3(0, 31, front), new P3(100, 60, front + 1.2))), Palette.Speckled(Ridge, 0.05, Seed + 2), PaintMode.Recolor);
        }

        // A pale belly plate with seams, slung under the shell between the legs.
        var belly = Shape.Ellipsoid(new P3(Mid, 19.5, 44), new P3(23, 7.5, 19));
        s.Paint(belly, Palette.Speckled(Under, 0.05, Seed + 3), PaintMode.FillEmpty);
        s.Paint(shell.Intersect(Shape.Box(new P3(0, 0, 0), new P3(100, 21, 76))), Palette.Speckled(Under, 0.05, Seed + 3), PaintMode.Recolor);
        for (var seam = 0; seam < 4; seam++)
        {
            var z = 32 + (seam * 6.5);
            s.Paint(belly.Intersect(Shape.Box(new P3(0, 0, z), new P3(100, 16, z + 0.9))), UnderSeam, PaintMode.Recolor);
        }

        // A crest of spikes along the back and a ring of them round the rim.
        double[][] spikes =
        [
            [Mid, 41, 40, Mid, 47, 44], [Mid, 40.5, 50, Mid, 46, 56], [Mid, 40, 32, Mid, 45, 31],
            [38, 39, 38, 35, 44, 39], [62, 39, 38, 65, 44, 39], [36, 39, 52, 33, 43, 56], [64, 39, 52, 67, 43, 56],
            [24, 32, 44, 18, 35, 45], [76, 32, 44, 82, 35, 45], [27, 31, 58, 22, 33, 62], [73, 31, 58, 78, 33, 62],
        ];
        foreach (var k in spikes)
        {
            s.Paint(Shape.Capsule(new P3(k[0], k[1], k[2]), new P3(k[3], k[4], k[5]), 2.4, 0.7), Palette.GradientY(Spike, Palette.Shade(Spike, 0.6), k[1], k[4], 0.04, Seed + 4));
        }

        // A crust of barnacles on the back left, each a pale cone with a dark opening.
        var random = new SeededRandom((ulong)Seed + 5);
        for (var b = 0; b < 14; b++)
        {
            var x = random.Range(54, 74);
            var z = random.Range(44, 66);
            var radius = random.Range(1.8, 3.2);
            var top = SurfaceY(x, z) + radius;
            s.Paint(Shape.Capsule(new P3(x, top - (radius * 1.6), z), new P3(x, top, z), radius, radius * 0.7), Palette.Speckled(Barnacle, 0.07, Seed + 6), PaintMode.FillEmpty);
            s.Paint(Shape.Sphere(new P3(x, top + 0.3, z), radius * 0.45), BarnacleDark, PaintMode.Recolor);
        }
    }

    /// <summary>Height of the top of the plated shell at (x, z).</summary>
    private static double SurfaceY(double x, double z)
    {
        var dx = (x - Mid) / 31.8;
        var dz = (z - 44) / 25.8;
        return 28.3 + (14.8 * Math.Sqrt(Math.Max(0.0, 1.0 - (dx * dx) - (dz * dz))));
    }

    private void DrawHead(MonsterSketch s)
    {
        var face = Palette.Speckled(Face, 0.05, Seed + 7);
        s.Paint(Shape.Ellipsoid(new P3(Mid, 26, 22), new P3(15.5, 10.5, 9.5)), face);

        foreach (var mirrored in new[] { false, true })
        {
            // A brow plate over each stalk, and eyes on ringed stalks looking a little outward.
            s.Paint(Side(Shape.Ellipsoid(new P3(42.5, 33, 18), new P3(5, 2.5, 4)), mirrored), Palette.Speckled(Ridge, 0.05, Seed + 8));
            s.Paint(Side(Shape.Capsule(new P3(44, 31, 20), new P3(41, 45, 17), 2.2, 1.6), mirrored), face);
            for (var ring = 0; ring < 3; ring++)
            {
                var t = 0.3 + (ring * 0.22);
                var c = new P3(44 - (3 * t), 31 + (14 * t), 20 - (3 * t));
                s.Paint(Side(Shape.Sphere(c, 2.2 - (0.5 * t)), mirrored), Joint);
            }

            s.Paint(Side(Shape.Sphere(new P3(41, 48.5, 16.5), 4.2), mirrored), Palette.Speckled(White, 0.02, Seed + 9));
            s.Paint(Side(Shape.Sphere(new P3(40.7, 48.7, 13.2), 2.7), mirrored), Iris, PaintMode.Recolor);
            s.Paint(Side(Shape.Sphere(new P3(40.6, 48.8, 13.1), 1.8), mirrored), Black);
            s.Paint(Side(Shape.Box(new P3(39.4, 49.4, 11.6), new P3(40.3, 50.3, 12.5)), mirrored), White);

            // A lid over the top of each eye, so the stare is a glare.
            s.Paint(Side(Shape.Sphere(new P3(41, 48.5, 16.5), 4.7).Above(50.6), mirrored), Palette.Speckled(Face, 0.04, Seed + 10));

            // Mandibles at the corners of the mouth, and a feeler over them.
            s.Paint(Side(Shape.Capsule(new P3(40.5, 21, 16), new P3(42.5, 16.5, 12.5), 2.0, 1.0), mirrored), Joint);
            s.Paint(Side(Shape.Capsule(new P3(39, 27, 14), new P3(33, 31, 9), 0.9, 0.6), mirrored), Joint);
        }

        // A wide frown lined with fangs, longer in the middle.
        s.Paint(Shape.Ellipsoid(new P3(Mid, 21.5, 15.5), new P3(9, 4.4, 4.5)), Mouth, PaintMode.Recolor);
        s.Carve(Shape.Ellipsoid(new P3(Mid, 21.5, 12), new P3(8.5, 3.8, 3.5)));
        for (var t = -2; t <= 2; t++)
        {
            var x = Mid + (t * 3.2);
            var length = 3.2 - (Math.Abs(t) * 0.5);
            s.Paint(Shape.Capsule(new P3(x, 25.5, 14), new P3(x, 25.2 - length, 13), 1.3, 0.6), White);
        }

        for (var t = -1; t <= 1; t += 2)
        {
            var x = Mid + (t * 4.8);
            s.Paint(Shape.Capsule(new P3(x, 18.5, 18), new P3(x, 20.8, 13.5), 1.2, 0.6), White);
        }

        s.Paint(Shape.Capsule(new P3(Mid, 18.2, 17), new P3(Mid, 20.2, 13.8), 1.0, 0.5), White);
    }

    private void DrawLeg(MonsterSketch s, double row, int index, bool mirrored)
    {
        var hip = new P3(26, 22, row);
        var knee = new P3(12 - index, 31, row + ((index - 1) * 3));
        var ankle = new P3(8 - index, 12, row + ((index - 1) * 5));
        var foot = new P3(6 - index, 0.6, row + ((index - 1) * 6));
        var leg = Shape.Capsule(hip, knee, 4.8, 3.9)
            .Union(Shape.Capsule(knee, ankle, 3.9, 2.9))
            .Union(Shape.Capsule(ankle, foot, 2.9, 1.4));
        s.Paint(Side(leg, mirrored), Palette.Speckled(Leg, 0.06, Seed + 11 + index));

        // Banded joints and a dark, pointed tip.
        s.Paint(Side(Shape.Sphere(knee, 4.7), mirrored), Palette.Speckled(Joint, 0.05, Seed + 14), PaintMode.Replace);
        s.Paint(Side(Shape.Sphere(ankle, 3.5), mirrored), Palette.Speckled(Joint, 0.05, Seed + 14), PaintMode.Replace);
        s.Paint(Side(Shape.Box(new P3(0, 0, 0), new P3(30, 5, 76)).Intersect(leg), mirrored), ClawTip, PaintMode.Recolor);

        // Bristles along the top of the upper leg.
        for (var b = 1; b <= 3; b++)
        {
            var t = b / 4.0;
            var root = hip + ((knee - hip) * t) + new P3(0, 3.6, 0);
            s.Paint(Side(Shape.Capsule(root, root + new P3(-0.8, 2.6, 0.6), 1.0, 0.4), mirrored), Spike, PaintMode.FillEmpty);
        }
    }

    private void DrawClaw(MonsterSketch s, bool mirrored)
    {
        var claw = Palette.Spotted(Palette.Speckled(Claw, 0.05, Seed + 15), ShellSpot, s.Units(4), 0.78, Seed + 16);
        var arm = Shape.Capsule(new P3(30, 25, 28), new P3(18, 23, 20), 6.4, 5.4)
            .Union(Shape.Ellipsoid(new P3(14.5, 23, 14.2), new P3(10.2, 9.6, 9.4)));
        s.Paint(Side(arm, mirrored), claw);
        s.Paint(Side(Shape.Sphere(new P3(18.5, 23.3, 20.3), 5.9), mirrored), Palette.Speckled(Joint, 0.05, Seed + 17));

        // Knobs on the back of the pincer.
        double[][] knobs = [[7, 27.5, 15], [9.5, 31, 19], [6, 21, 20], [12, 32, 12], [19.5, 29.5, 15], [5, 25, 10]];
        foreach (var k in knobs)
        {
            s.Paint(Side(Shape.Sphere(new P3(k[0], k[1], k[2]), 1.8), mirrored), Palette.Speckled(Ridge, 0.05, Seed + 18), PaintMode.FillEmpty);
        }

        // Two jaws with a gap between them, serrated on the inside and darkened at the tips. The teeth of
        // the two jaws stagger, so the pincer still closes on something.
        var (upperFrom, upperTo, upperRadius, upperTip) = (new P3(15, 28.4, 10.5), new P3(18.5, 27, 0.4), 5.0, 1.4);
        var (lowerFrom, lowerTo, lowerRadius, lowerTip) = (new P3(14, 17.4, 10.5), new P3(16.5, 19.0, 1.4), 4.3, 1.2);
        s.Paint(Side(Shape.Capsule(upperFrom, upperTo, upperRadius, upperTip).Union(Shape.Capsule(lowerFrom, lowerTo, lowerRadius, lowerTip)), mirrored), claw);
        s.Carve(Side(Shape.Capsule(new P3(15.2, 22.6, 9.5), new P3(17.2, 23.2, -1), 1.5, 1.9), mirrored));
        for (var tooth = 0; tooth < 4; tooth++)
        {
            var t = 0.25 + (tooth * 0.17);
            var onUpper = upperFrom + ((upperTo - upperFrom) * t) - new P3(0, 0.85 * (upperRadius + ((upperTip - upperRadius) * t)), 0);
            s.Paint(Side(Shape.Capsule(onUpper, onUpper + new P3(0, -1.1, 0), 0.8, 0.35), mirrored), Serration, PaintMode.FillEmpty);
            t += 0.085;
            var onLower = lowerFrom + ((lowerTo - lowerFrom) * t) + new P3(0, 0.85 * (lowerRadius + ((lowerTip - lowerRadius) * t)), 0);
            s.Paint(Side(Shape.Capsule(onLower, onLower + new P3(0, 1.0, 0), 0.75, 0.35), mirrored), Serration, PaintMode.FillEmpty);
        }

        s.Paint(Side(Shape.Sphere(upperTo, 3.0).Union(Shape.Sphere(lowerTo, 2.7)), mirrored), ClawTip, PaintMode.Recolor);
    }
}
