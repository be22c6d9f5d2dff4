using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// A scowling hot-air balloon: an envelope of red and yellow gores with a blue belt, glaring eyes, a
/// toothy grin and a white crown, on a load ring; four ropes down to a woven basket with sandbags, and
/// a turret mount on each side of the basket, where the turrets' guns turn. The basket is its only
/// anchor: cut the ropes or wreck the basket and the envelope comes down. Each mount carries a solid gun
/// head (a housing and its barrel), a part of its own that turns with its turret and can be carved or
/// knocked off. It faces −z, so its right side is at low x.
/// </summary>
public sealed class BalloonDesign : IMonsterDesign
{
    public const double Mid = 42;

    /// <summary>The top of a turret's base plate, in the grid, where its gun turns: right side (low x).</summary>
    public static readonly P3 RightTurretPivot = new(18, 7, 42);

    private const double CellsPerUnit = 1.0;

    private const double BasketTop = 14;
    private const double RingBottom = 31;
    private const double RingTop = 36.5;

    /// <summary>A thick skin: it is most of the monster, and comes down as one when the ropes or the basket go.</summary>
    private const double ShellThickness = 6;

    private static readonly P3 EnvelopeCentre = new(Mid, 76, Mid);
    private static readonly P3 EnvelopeRadii = new(38, 42, 38);

    private static readonly int Wicker = Palette.Hex(0xC8924A);
    private static readonly int WickerDark = Palette.Hex(0x9A6A30);
    private static readonly int Leather = Palette.Hex(0x5A3418);
    private static readonly int Sand = Palette.Hex(0xD8C28A);
    private static readonly int Rope = Palette.Hex(0xE2D2A8);
    private static readonly int Red = Palette.Hex(0xD8342C);
    private static readonly int Yellow = Palette.Hex(0xF2C230);
    private static readonly int Blue = Palette.Hex(0x2E6FD0);
    private static readonly int Cream = Palette.Hex(0xF6F0DC);
    private static readonly int Ring = Palette.Hex(0x6A6E76);
    private static readonly int Gunmetal = Palette.Hex(0x50565E);
    private static readonly int Hazard = Palette.Hex(0xF0B020);
    private static readonly int Black = Palette.Hex(0x151515);
    private static readonly int Glare = Palette.Hex(0xFFF4C8);
    private static readonly int MouthRed = Palette.Hex(0x5C1212);
    private static readonly int Tooth = Palette.Hex(0xFFFFF0);

    public string Name => "balloon";

    public string DisplayName => "Captain Gasbag";

    public int Seed => 5505;

    public double VoxelSize => MonsterSketch.UnitSize / CellsPerUnit;

    /// <summary>A gun head's housing, in cells: width, height, depth; the barrel juts out of its front.</summary>
    public static readonly P3 GunHousing = new(7, 5, 8);

    /// <summary>A gun head's barrel length in cells, out of the housing's front.</summary>
    public const double GunBarrel = 9;

    /// <summary>The pivot of the turret on the given side.</summary>
    public static P3 TurretPivot(bool left) => left ? new P3((2 * Mid) - RightTurretPivot.X, RightTurretPivot.Y, RightTurretPivot.Z) : RightTurretPivot;

    public MonsterSketch Draw()
    {
        var s = new MonsterSketch(84, 120, 84, CellsPerUnit);

        s.Part("basket");
        DrawBasket(s);

        s.Part("turret_right");
        DrawTurretMount(s, mirrored: false);
        s.Part("turret_left");
        DrawTurretMount(s, mirrored: true);

        s.Part("envelope");
        DrawEnvelope(s);

        // Each rope a part of its own, tucked between basket and ring so it touches both and takes neither's cells.
        (string Name, double X, double Z)[] ropes = [("rope_front_right", -1, -1), ("rope_front_left", 1, -1), ("rope_back_right", -1, 1), ("rope_back_left", 1, 1)];
        foreach (var (name, sx, sz) in ropes)
        {
            s.Part(name);
            var bottom = new P3(Mid + (sx * 9.5), BasketTop - 1, Mid + (sz * 9.5));
            var top = new P3(Mid + (sx * 8.3), RingBottom + 2, Mid + (sz * 8.3));
            s.Paint(Shape.Capsule(bottom, top, 1.2), Palette.Speckled(Rope, 0.08, Seed + 20), PaintMode.FillEmpty);
        }

        // The gun heads last, so the parts drawn before them keep their order.
        s.Part("gun_right");
        DrawGunHead(s, mirrored: false);
        s.Part("gun_left");
        DrawGunHead(s, mirrored: true);

        s.AbsorbCrumbs();
        return s;
    }

    private void DrawGunHead(MonsterSketch s, bool mirrored)
    {
        var p = RightTurretPivot;
        var h = GunHousing;

        // The housing sits on the plate it turns on; the barrel points at the coming vehicle (−z) from its front.
        s.Paint(Side(Shape.RoundedBox(new P3(p.X - (h.X / 2), p.Y, p.Z - (h.Z / 2)), new P3(p.X + (h.X / 2), p.Y + h.Y, p.Z + (h.Z / 2)), 1.2), mirrored), Palette.Speckled(Gunmetal, 0.06, Seed + 30), PaintMode.FillEmpty);
        var boreY = p.Y + (h.Y * 0.55);
        s.Paint(Side(Shape.Capsule(new P3(p.X, boreY, p.Z - (h.Z / 2) + 1), new P3(p.X, boreY, p.Z - (h.Z / 2) - GunBarrel + 1), 1.1), mirrored), Palette.Speckled(Black, 0.04, Seed + 31), PaintMode.FillEmpty);

        // A hazard band round the housing, so the gun reads as the thing to knock off.
        s.Paint(Side(Shape.Box(new P3(p.X - (h.X / 2) - 1, p.Y + 1.5, p.Z - (h.Z / 2) - 1), new P3(p.X + (h.X / 2) + 1, p.Y + 2.5, p.Z + (h.Z / 2) + 1)), mirrored), Palette.Speckled(Hazard, 0.05, Seed + 32), PaintMode.Recolor);
    }

    private static Shape Side(Shape shape, bool mirrored) => mirrored ? shape.MirrorX(Mid) : shape;

    private void DrawBasket(MonsterSketch s)
    {
        // Woven: the strands step over and under every few cells, row by row.
        Paint weave = (x, y, z) => (((x + z) / 3) + (y / 2)) % 2 == 0 ? Wicker : WickerDark;
        s.Paint(Shape.RoundedBox(new P3(30, 0, 30), new P3(54, BasketTop, 54), 2.5), weave);
        s.Carve(Shape.Box(new P3(32.5, 3, 32.5), new P3(51.5, BasketTop + 2, 51.5)));
        s.Paint(Shape.Box(new P3(0, BasketTop - 2, 0), new P3(84, BasketTop + 1, 84)), Palette.Speckled(Leather, 0.06, Seed + 1), PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(0, 0, 0), new P3(84, 1.5, 84)), Palette.Speckled(Leather, 0.06, Seed + 2), PaintMode.Recolor);

        // Sandbags hung on the front and back, tied under the rim.
        foreach (var z in new[] { 29.0, 55.0 })
        {
            foreach (var x in new[] { 35.0, 42.0, 49.0 })
            {
                s.Paint(Shape.Ellipsoid(new P3(x, 8, z), new P3(2.6, 3.2, 1.8)), Palette.Speckled(Sand, 0.1, Seed + 3), PaintMode.FillEmpty);
            }
        }
    }

    private void DrawTurretMount(MonsterSketch s, bool mirrored)
    {
        var metal = Palette.Speckled(Gunmetal, 0.05, Seed + 4);
        var p = RightTurretPivot;

        // An arm out of the basket's side, braced from below, to a round base plate the gun turns on.
        s.Paint(Side(Shape.Box(new P3(p.X + 3, p.Y - 4, p.Z - 3), new P3(30.5, p.Y - 1, p.Z + 3)), mirrored), metal, PaintMode.FillEmpty);
        s.Paint(Side(Shape.Capsule(new P3(p.X + 2, p.Y - 5, p.Z), new P3(30.5, 2, p.Z), 1.4), mirrored), metal, PaintMode.FillEmpty);
        s.Paint(Side(Shape.CylinderY(p.X, p.Z, 5.5, p.Y - 4, p.Y), mirrored), metal);

        // Warning stripes round the plate's rim.
        Paint stripes = (x, y, z) => ((x + z + y) / 2) % 2 == 0 ? Hazard : Black;
        s.Paint(Side(Shape.CylinderY(p.X, p.Z, 5.5, p.Y - 2.5, p.Y - 1).Minus(Shape.CylinderY(p.X, p.Z, 4.5, 0, 120)), mirrored), stripes, PaintMode.Recolor);
    }

    private void DrawEnvelope(MonsterSketch s)
    {
        // Twelve gores, red and yellow in turn, a blue belt and a cream crown.
        Paint gores = (x, y, z) =>
        {
            if (y > 112)
            {
                return Cream;
            }

            if (y is >= 72 and <= 78)
            {
                return Blue;
            }

            var angle = Math.Atan2(z + 0.5 - Mid, x + 0.5 - Mid);
            var gore = (int)Math.Floor((angle + Math.PI) / (2 * Math.PI) * 12);
            return gore % 2 == 0 ? Red : Yellow;
        };
        var inner = new P3(EnvelopeRadii.X - ShellThickness, EnvelopeRadii.Y - ShellThickness, EnvelopeRadii.Z - ShellThickness);
        s.Paint(Shape.Ellipsoid(EnvelopeCentre, EnvelopeRadii).Minus(Shape.Ellipsoid(EnvelopeCentre, inner)), gores);
        s.Carve(Shape.CylinderY(Mid, Mid, 9, RingBottom - 2, 40));

        // The load ring at its mouth, where the ropes are tied.
        s.Paint(Shape.CylinderY(Mid, Mid, 12.5, RingBottom, RingTop).Minus(Shape.CylinderY(Mid, Mid, 8.5, 0, 120)), Palette.Speckled(Ring, 0.05, Seed + 5));

        // A face on the front gores: cut only into the front of the shell.
        const double FaceBack = 0;
        const double FaceFront = 14;
        foreach (var mirrored in new[] { false, true })
        {
            s.Paint(Side(Shape.CylinderZ(31, 86, 6.5, FaceBack, FaceFront), mirrored), Glare, PaintMode.Recolor);
            s.Paint(Side(Shape.CylinderZ(33, 85, 3, FaceBack, FaceFront), mirrored), Black, PaintMode.Recolor);

            // Brows drawn down toward the middle: it is cross.
            s.Paint(Side(Shape.Capsule(new P3(23, 95, 7), new P3(38, 91, 4), 1.8).Union(Shape.Capsule(new P3(23, 95, 10), new P3(38, 91, 7), 1.8)), mirrored), Black, PaintMode.Recolor);
        }

        s.Paint(Shape.Ellipsoid(new P3(Mid, 64, 4), new P3(15, 6, 12)).Intersect(Shape.Box(new P3(0, 0, FaceBack), new P3(84, 120, FaceFront))), MouthRed, PaintMode.Recolor);
        for (var t = 0; t < 6; t++)
        {
            var x = 31 + (t * 4);
            s.Paint(Shape.Box(new P3(x, 66, FaceBack), new P3(x + 2.6, 69, FaceFront)), Tooth, PaintMode.Recolor);
        }
    }
}
