using Halvrick.ContentBuilder.Voxels;
using Halvrick.Monster;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// A bulldozer boss in chipped yellow paint: two rubber tracks on grey road wheels with a sprocket at the
/// back, a hull with a grinning grille for a mouth and two headlights for angry eyes under steel brows, an
/// exhaust stack, a cabin with dark windows and an orange beacon, a counterweight at the back and a wide
/// curved shovel with steel teeth on two push arms that run along the tracks. It faces −z, so its right
/// side is at low x. Its rig lifts the whole hull on four legs for its walking form and swings the arms
/// about their hinge behind the tracks' front.
/// </summary>
public sealed class DozerDesign : IDozerDesign
{
    public const string Chassis = "Chassis";
    public const string ShovelArms = "ShovelArms";

    private const double Mid = 44;
    private const double CellsPerUnit = 1.25;

    private static readonly int Yellow = Palette.Hex(0xF2B21C);
    private static readonly int PaintDark = Palette.Hex(0xC98A10);
    private static readonly int Rust = Palette.Hex(0x8A5A2A);
    private static readonly int Rubber = Palette.Hex(0x2A2A30);
    private static readonly int Grouser = Palette.Hex(0x4A4A52);
    private static readonly int Wheel = Palette.Hex(0x7C7E86);
    private static readonly int Steel = Palette.Hex(0x9EA2AA);
    private static readonly int Iron = Palette.Hex(0x4C4E56);
    private static readonly int Black = Palette.Hex(0x16161A);
    private static readonly int Glass = Palette.Hex(0x24405C);
    private static readonly int GlassPale = Palette.Hex(0x5C8AB0);
    private static readonly int Lamp = Palette.Hex(0xFFF4B0);
    private static readonly int LampCore = Palette.Hex(0xFFFFFF);
    private static readonly int Beacon = Palette.Hex(0xFF6A10);
    private static readonly int Tooth = Palette.Hex(0xE8E4D8);
    private static readonly int Mouth = Palette.Hex(0x3A0E0E);

    public string Name => "dozer";

    public string DisplayName => "Big Bertha";

    public int Seed => 4404;

    public double VoxelSize => MonsterSketch.UnitSize / CellsPerUnit;

    public float MechLift => 3.2f;

    public float ShovelUpAngle => 30f;

    public MonsterSketch Draw()
    {
        var s = new MonsterSketch(88, 60, 84, CellsPerUnit);
        var paint = Palette.Spotted(Palette.Speckled(Yellow, 0.05, Seed), Rust, s.Units(3), 0.84, Seed + 1);

        s.Part("track_right");
        Track(s, mirrored: false);
        s.Part("track_left");
        Track(s, mirrored: true);

        s.Part("body");
        Body(s, paint);

        s.Part("cabin");
        Cabin(s, paint);

        s.Part("arm_right");
        Arm(s, mirrored: false);
        s.Part("arm_left");
        Arm(s, mirrored: true);

        s.Part("shovel");
        Shovel(s, paint);
        s.AbsorbCrumbs();
        return s;
    }

    public DozerRigRecord Rig(MonsterSketch sketch)
    {
        ArgumentNullException.ThrowIfNull(sketch);
        var canvas = sketch.Canvas;
        float[] Cell(double x, double y, double z) => [(float)sketch.Units(x), (float)sketch.Units(y), (float)sketch.Units(z)];
        var legCells = (float)Math.Round(MechLift / VoxelSize);
        var rig = new DozerRigRecord
        {
            Body = "Dozer",
            Pivots =
            [
                new MonsterPivotRecord { Name = Chassis, Hinge = [canvas.SizeX * 0.5f, 0f, canvas.SizeZ * 0.5f], Parts = ["track_right", "track_left", "body", "cabin"] },
                new MonsterPivotRecord { Name = ShovelArms, Parent = Chassis, Hinge = Cell(Mid, 9, 52), Parts = ["arm_right", "arm_left", "shovel"] },
            ],
            DozerPose = new DozerPoseRecord(),

            // A step towards the coming vehicle as it rises.
            MechPose = new DozerPoseRecord { Position = [0f, 0f, -1.5f] },

            // Hovering with its nose dipped at the road.
            UpPose = new DozerPoseRecord { Position = [0f, 6.5f, 1f], Rotation = [-7f, 0f, 0f] },
            TransformDuration = 1.2f,
            TransformEase = "InOutQuad",
            UpDownDuration = 1.6f,
            UpDownEase = "InOutSine",
        };

        var i = 0;
        foreach (var x in new[] { 15.5, Mid + (Mid - 15.5) })
        {
            foreach (var z in new[] { 30.0, 66.0 })
            {
                rig.Legs.Add(new DozerLegRecord { Name = $"Leg_{i++}", Position = Cell(x, 0, z), Size = [8f, legCells, 8f], Color = "#4c4e56" });
            }
        }

        rig.Smoke.Add(Cell(30, 47, 38));
        foreach (var x in new[] { 15.5, Mid + (Mid - 15.5) })
        {
            foreach (var z in new[] { 40.0, 56.0 })
            {
                rig.Fire.Add(Cell(x, -0.5, z));
            }
        }

        return rig;
    }

    private static Shape Side(Shape shape, bool mirrored) => mirrored ? shape.MirrorX(Mid) : shape;

    private void Track(MonsterSketch s, bool mirrored)
    {
        // A loop of rubber, rounded at both ends, with grousers across it every few units.
        var loop = Shape.RoundedBox(new P3(8, 0, 20), new P3(23, 17, 78), 6.5);
        s.Paint(Side(loop, mirrored), (x, y, z) => ((int)Math.Floor(z / s.Units(3.0)) % 2 == 0) ? Grouser : Palette.Shade(Rubber, 0.95 + (0.1 * Noise.Hash(Seed + 2, x, y, z))));

        // Road wheels and idlers on the outer face, the sprocket raised at the back.
        var outer = mirrored ? (Left: 21.6, Right: 23.2) : (Left: 7.8, Right: 9.4);
        foreach (var z in new[] { 28.0, 38.0, 48.0, 58.0, 68.0 })
        {
            s.Paint(Shape.CylinderX(6, z, 4.2, outer.Left, outer.Right), Palette.Speckled(Wheel, 0.05, Seed + 3), PaintMode.Recolor);
            s.Paint(Shape.CylinderX(6, z, 1.6, outer.Left, outer.Right), Yellow, PaintMode.Recolor);
        }

        s.Paint(Shape.CylinderX(11, 73, 5, outer.Left, outer.Right), Palette.Speckled(Iron, 0.05, Seed + 4), PaintMode.Recolor);
        s.Paint(Shape.CylinderX(11, 73, 2, outer.Left, outer.Right), Yellow, PaintMode.Recolor);
    }

    private void Body(MonsterSketch s, Paint paint)
    {
        // The hull: an engine hood in front, a lower deck behind under the cabin, fenders over the tracks.
        s.Paint(Shape.RoundedBox(new P3(24, 8, 22), new P3(64, 31, 48), 2.5), paint);
        s.Paint(Shape.RoundedBox(new P3(24, 8, 46), new P3(64, 27, 76), 2), paint);
        s.Paint(Shape.Box(new P3(7, 17, 21), new P3(81, 19.5, 77)), Palette.Speckled(PaintDark, 0.05, Seed + 5));
        s.Paint(Shape.RoundedBox(new P3(28, 9, 75), new P3(60, 25, 83), 2), Palette.Speckled(Iron, 0.06, Seed + 6));

        // Hazard stripes along the hood's lower front.
        s.Paint(Shape.Box(new P3(24, 8, 21), new P3(64, 12.5, 24)), (x, y, z) => ((int)Math.Floor((x + y) / s.Units(3.0)) % 2 == 0) ? Black : Yellow, PaintMode.Recolor);

        // The grille as a grinning mouth: dark slots with steel teeth between.
        s.Carve(Shape.Box(new P3(31, 13.5, 21), new P3(57, 20.5, 23.4)));
        s.Paint(Shape.Box(new P3(31, 13.5, 23), new P3(57, 20.5, 24.4)), Mouth);
        for (var t = 0; t < 9; t++)
        {
            var x = 31.5 + (t * 2.9);
            var fromTop = t % 2 == 0;
            s.Paint(Shape.Box(new P3(x, fromTop ? 17.5 : 13.5, 21.6), new P3(x + 2, fromTop ? 20.5 : 16.5, 23.6)), Tooth);
        }

        // Headlights for eyes, each under a steel brow slanted down to the middle: it means business.
        foreach (var mirrored in new[] { false, true })
        {
            s.Carve(Side(Shape.Box(new P3(28, 22.5, 21), new P3(36, 27.5, 23)), mirrored));
            s.Paint(Side(Shape.Box(new P3(28, 22.5, 22.4), new P3(36, 27.5, 23.6)), mirrored), Lamp);
            s.Paint(Side(Shape.Box(new P3(30.5, 23.8, 21.8), new P3(33.5, 26.2, 22.8)), mirrored), LampCore);
            s.Paint(Side(Shape.Capsule(new P3(27, 28.6, 21.2), new P3(37.5, 27.4, 21.2), 1.1), mirrored), Palette.Speckled(Iron, 0.05, Seed + 7), PaintMode.FillEmpty);
        }

        // The exhaust stack, with a dark cap, up from the hood.
        s.Paint(Shape.CylinderY(30, 38, 2, 30, 46), Palette.Speckled(Iron, 0.05, Seed + 8));
        s.Paint(Shape.CylinderY(30, 38, 2.6, 44.5, 46.5), Black);
        s.Carve(Shape.CylinderY(30, 38, 1.2, 45, 46.5));

        // Vents along the hood's top.
        for (var v = 0; v < 4; v++)
        {
            s.Paint(Shape.Box(new P3(40, 30.4, 26 + (v * 5)), new P3(58, 31.2, 28 + (v * 5))), Black, PaintMode.Recolor);
        }
    }

    private void Cabin(MonsterSketch s, Paint paint)
    {
        s.Paint(Shape.RoundedBox(new P3(30, 27, 50), new P3(58, 52, 72), 1.5), paint);

        // Windows on every side, set in a little behind the frame.
        var glass = Palette.GradientY(Glass, GlassPale, s.Units(33), s.Units(49), 0.03, Seed + 9);
        s.Carve(Shape.Box(new P3(32, 34, 49), new P3(56, 49, 51.4)));
        s.Paint(Shape.Box(new P3(32, 34, 51), new P3(56, 49, 52)), glass);
        s.Carve(Shape.Box(new P3(29, 34, 53), new P3(31.4, 49, 69)));
        s.Paint(Shape.Box(new P3(31, 34, 53), new P3(32, 49, 69)), glass);
        s.Carve(Shape.Box(new P3(56.6, 34, 53), new P3(59, 49, 69)));
        s.Paint(Shape.Box(new P3(56, 34, 53), new P3(57, 49, 69)), glass);
        s.Paint(Shape.Box(new P3(43.2, 34, 50.6), new P3(44.8, 49, 52)), paint);

        // A roof with an overhang and the beacon on top.
        s.Paint(Shape.RoundedBox(new P3(28, 51.5, 48), new P3(60, 54, 74), 1), Palette.Speckled(PaintDark, 0.05, Seed + 10));
        s.Paint(Shape.RoundedBox(new P3(41, 54, 59), new P3(47, 57.5, 65), 1), Palette.GradientY(Beacon, Palette.Hex(0xFFC070), s.Units(54), s.Units(57.5), 0.03, Seed + 11));
        s.Paint(Shape.Box(new P3(31, 49.6, 48.6), new P3(57, 51.2, 50.6)), Palette.Speckled(Lamp, 0.03, Seed + 12));
    }

    private void Arm(MonsterSketch s, bool mirrored)
    {
        // A push arm along the track's outside from the hinge back to the shovel, a ram over it.
        var arm = Shape.Capsule(new P3(5.5, 9, 52), new P3(5.5, 7, 14), 2.4).Union(Shape.RoundedBox(new P3(3, 5, 48), new P3(8, 13, 56), 1.5));
        s.Paint(Side(arm, mirrored), Palette.Speckled(PaintDark, 0.05, Seed + 13));
        s.Paint(Side(Shape.Capsule(new P3(5.5, 12.5, 40), new P3(5.5, 10, 18), 1.1), mirrored), Palette.Speckled(Steel, 0.04, Seed + 14), PaintMode.FillEmpty);
        s.Paint(Side(Shape.CylinderX(9, 52, 1.6, 2.6, 8.4), mirrored), Palette.Speckled(Iron, 0.05, Seed + 15), PaintMode.Recolor);
    }

    private void Shovel(MonsterSketch s, Paint paint)
    {
        // A wide moldboard, curved hollow towards the road, with end plates, a steel cutting edge and teeth.
        var board = Shape.Box(new P3(1, 1, 6), new P3(87, 25, 14)).Minus(Shape.CylinderX(14, -4, 13.5, 2.5, 85.5));
        s.Paint(board, paint);
        s.Paint(Shape.Box(new P3(1, 1, 3), new P3(3, 25, 14)), Palette.Speckled(PaintDark, 0.05, Seed + 16));
        s.Paint(Shape.Box(new P3(85, 1, 3), new P3(87, 25, 14)), Palette.Speckled(PaintDark, 0.05, Seed + 16));
        s.Paint(Shape.Box(new P3(1, 1, 3), new P3(87, 3.5, 8)), Palette.Speckled(Steel, 0.05, Seed + 17), PaintMode.FillEmpty);
        for (var t = 0; t < 11; t++)
        {
            var x = 4 + (t * 7.6);
            s.Paint(Shape.Box(new P3(x, 1, 1), new P3(x + 3, 3, 3.5)), Palette.Speckled(Tooth, 0.04, Seed + 18));
        }

        // Scrapes of bare steel on the worn face.
        s.Paint(board.Intersect(Shape.Box(new P3(0, 1, 0), new P3(88, 25, 9))), (x, y, z) => Noise.Value(Seed + 19, x, y, z, s.Units(2.5)) > 0.72 ? Steel : paint(x, y, z), PaintMode.Recolor);
    }
}
