/*
 * Draws an armoured six-wheeler into a voxel sketch, in a plain tier 0 and a heavily armed tier 1.
 * Draw sets the tier's measurements, places three axles of wheels, and builds the hull upwards
 * from the tyre tops through the levels fender, shoulder and roof. The tiers share the hull, then
 * branch into their own extra parts. Surface steps name the part they colour by index, 0 for the
 * hull and the last index for the part just opened. The sockets come last because they read their
 * height off the finished drawing.
 */
using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>
/// The armoured six-wheeler: a slab-sided hull with a sloped glacis and slit windows. Tier 0 is an olive
/// army truck with a heavy bumper and a roof hatch; tier 1 a gunmetal fortress with skirts over the
/// wheels, a toothed plough, a roof turret, stacks and glowing cyan lights.
/// </summary>
public sealed class JuggernautDesign : IVehicleDesign
{
    private static readonly int Rubber = Palette.Hex(0x28282C);
    private static readonly int Steel = Palette.Hex(0x8A9098);
    private static readonly int SteelDark = Palette.Hex(0x464A52);
    private static readonly int Chrome = Palette.Hex(0xDADFE6);
    private static readonly int Slit = Palette.Hex(0x141A20);
    private static readonly int Olive = Palette.Hex(0x6E7B3C);
    private static readonly int OliveDark = Palette.Hex(0x4E5A2A);
    private static readonly int Gunmetal = Palette.Hex(0x5E6E82);
    private static readonly int GunmetalDark = Palette.Hex(0x3C4654);
    private static readonly int Cyan = Palette.Hex(0x3CE0FF);
    private static readonly int Hazard = Palette.Hex(0xFF8A1E);
    private static readonly int Black = Palette.Hex(0x1C1C20);
    private static readonly int TailLight = Palette.Hex(0xE81818);
    private static readonly int Headlight = Palette.Hex(0xFFF0B0);
    private static readonly int Soot = Palette.Hex(0x2A2A2A);

    public string Id => "Juggernaut";

    public int Seed => 5301;

    public double VoxelSize => 0.15;

    public int TierCount => 2;

    public VehicleSketch Draw(int tier)
    {
        // The choices below only ask whether the tier is 0, so without these checks any other
        // number would be drawn as tier 1.
        ArgumentOutOfRangeException.ThrowIfNegative(tier);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(tier, TierCount);
        var seed = Seed + (tier * 100);
        // Here front is the number of cells kept ahead of the hull for bumper or plough, and skirt
        // the columns kept free outside the wheels, which the tier 1 armour fills.
        var (width, length, radius, tyreWidth, front, skirt, height) = tier == 0 ? (22, 34, 4.0, 4, 3, 0, 16) : (24, 36, 4.5, 5, 4, 1, 18);
        var s = new VehicleSketch(width, height, length);
        var hullColour = tier == 0
            ? Palette.Spotted(Palette.Speckled(Olive, 0.05, seed), OliveDark, 4.0, 0.62, seed + 1)
            : Palette.Speckled(Gunmetal, 0.05, seed);
        var dark = tier == 0 ? OliveDark : GunmetalDark;

        var style = new TyreStyle(Rubber, tier == 0 ? OliveDark : Chrome, tier == 0 ? SteelDark : Cyan) { FineTread = true, RimShare = 0.5 };
        s.WheelModel("wheel_left", Tyres.Draw(radius, tyreWidth, outerHigh: false, style, seed + 2));
        s.WheelModel("wheel_right", Tyres.Draw(radius, tyreWidth, outerHigh: true, style, seed + 2));
        var rearAxle = radius + 2;
        // One tyre diameter plus one, so a single cell separates the rear and middle tyres: in
        // tier 0 they span z 2 to 10 and 11 to 19.
        var midAxle = rearAxle + (2 * radius) + 1;
        // Measured from the nose instead, so the gap to the middle tyre varies: three cells in
        // tier 0, one in tier 1.
        var frontAxle = length - front - radius - 1;
        foreach (var (name, z, steers) in new[] { ("rear", rearAxle, false), ("middle", midAxle, false), ("front", frontAxle, true) })
        {
            s.Wheel($"{name}_left", "wheel_left", new P3(skirt + (tyreWidth / 2.0), radius, z), steers);
            s.Wheel($"{name}_right", "wheel_right", new P3(width - skirt - (tyreWidth / 2.0), radius, z), steers);
        }

        var cx = width / 2.0;
        var inner = skirt + tyreWidth;
        // One cell below the tyre tops, 7 and 8 for the radii 4 and 4.5. The lower hull therefore
        // overlaps the tyres until the wheel wells are carved.
        var fender = (int)(2 * radius) - 1;
        var roof = fender + 7;
        var nose = length - front;

        s.Part("hull");
        // The belly between the wheels. It reaches one row above fender, into the lower hull, so
        // the two are joined.
        s.Paint(Shape.Box(new P3(inner + 1, 3, 3), new P3(width - inner - 1, fender + 1, nose - 1)), Palette.Speckled(dark, 0.05, seed + 3));

        // A wide lower hull over the wheels and a narrower upper one, so the flanks step in at the shoulder.
        var shoulder = roof - 2;
        s.Paint(Shape.RoundedBox(new P3(skirt, fender, 1), new P3(width - skirt, shoulder, nose), 0.8), hullColour);
        // Starts one row below the shoulder so that it overlaps the lower hull despite the rounded
        // edges.
        s.Paint(Shape.RoundedBox(new P3(skirt + 2, shoulder - 1, 2), new P3(width - skirt - 2, roof, nose - 1), 0.8), hullColour);

        // The sloped glacis with the driver's slits, the headlights under it and the tail lights and doors behind.
        s.Carve(Shape.PrismX(0, width, (nose - 8, roof + 1), (nose + 1, roof + 1), (nose + 1, fender + 3)));
        var lights = tier == 0 ? Slit : Cyan;
        // An empty cell diagonally above and ahead marks the sloped face, so this step must follow
        // the carving. Each fourth column stays hull: in tier 0 the slits cover x 5 to 7, 9 to 11,
        // 13 to 15, and 17.
        s.Canvas.PaintSurface((x, y, z) => z >= nose - 8 && y == shoulder - 1 && x > skirt + 3 && x < width - skirt - 4 && (x - skirt) % 4 != 0 && s.Canvas[x, y + 1, z + 1] == 0, Palette.Solid(lights), 0);
        // The x tests pick the outermost columns of the upper hull, and z stops where the slope
        // begins. Multiples of 4 stay hull, so slits are at most three cells long.
        s.Canvas.PaintSurface((x, y, z) => y == roof - 2 && (x == skirt + 2 || x == width - skirt - 3) && z > 4 && z < nose - 8 && z % 4 != 0, Palette.Solid(lights), 0);
        s.Paint(Shape.Box(new P3(skirt + 1, fender + 1, nose - 2), new P3(skirt + 4, fender + 3, nose)), tier == 0 ? Headlight : Cyan, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(width - skirt - 4, fender + 1, nose - 2), new P3(width - skirt - 1, fender + 3, nose)), tier == 0 ? Headlight : Cyan, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(skirt + 1, fender + 1, 1), new P3(skirt + 3, fender + 4, 2)), TailLight, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(width - skirt - 3, fender + 1, 1), new P3(width - skirt - 1, fender + 4, 2)), TailLight, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(cx - 0.5, fender + 1, 1), new P3(cx + 0.5, shoulder, 2)), Palette.Solid(dark), PaintMode.Recolor);

        // Rivets along the shoulder.
        s.Canvas.PaintSurface((x, y, z) => y == shoulder - 1 && (x == skirt || x == width - skirt - 1) && z % 3 == 0, Palette.Solid(Steel), 0);
        if (tier == 0)
        {
            // A roof hatch, and a spare wheel on the back doors for the chase camera to see.
            s.Paint(Shape.CylinderY(cx, length * 0.45, 2.6, roof, roof + 1), Palette.Speckled(OliveDark, 0.05, seed + 4));
            s.Paint(Shape.CylinderY(cx, length * 0.45, 1.2, roof, roof + 1), Palette.Solid(SteelDark), PaintMode.Recolor);
            s.Paint(Shape.CylinderZ(cx, fender + 3, 3.2, 0, 1), Palette.Speckled(Rubber, 0.05, seed + 9));
            // The discs shrink from 3.2 to 1.8 to 0.8 and each covers the middle of the one
            // before, so their order makes the rings.
            s.Paint(Shape.CylinderZ(cx, fender + 3, 1.8, 0, 1), Palette.Solid(OliveDark), PaintMode.Recolor);
            s.Paint(Shape.CylinderZ(cx, fender + 3, 0.8, 0, 1), Palette.Solid(SteelDark), PaintMode.Recolor);
        }
        else
        {
            // Cyan light strips across the back, the colour of the wheel hubs.
            s.Canvas.PaintSurface((x, y, z) => y == shoulder - 2 && z == 1, Palette.Solid(Cyan), 0);
        }

        if (tier == 0)
        {
            s.Part("bumper");
            // Begins at nose - 1, where the belly ends, so the bumper is attached to it.
            s.Paint(Shape.Box(new P3(3, radius - 1, nose - 1), new P3(width - 3, radius + 2, length)), Palette.Speckled(SteelDark, 0.05, seed + 5));
            foreach (var x in new[] { 5.0, width - 5.0 })
            {
                s.Paint(Shape.Box(new P3(x - 1, radius - 0.5, length - 1), new P3(x + 1, radius + 1, length)), Palette.Solid(Hazard), PaintMode.Recolor);
            }

            s.Part("rack");
            s.Paint(Shape.Box(new P3(skirt + 2, roof, 3), new P3(width - skirt - 2, roof + 1, 9)), Palette.Solid(SteelDark));
            // Crates three cells wide with a gap of one: x 3, 7, 11 and 15, the last ending at 18
            // on a rack that ends at 20.
            for (var x = skirt + 3; x <= width - skirt - 6; x += 4)
            {
                s.Paint(Shape.Box(new P3(x, roof + 1, 4), new P3(x + 3, roof + 3, 8)), Palette.Speckled(OliveDark, 0.06, seed + 6));
            }
        }
        else
        {
            s.Part("plough");

            // A toothed plough across the whole front, striped orange and black.
            var blade = Shape.PrismX(0, width, (nose - 1, 1), (length, 1), (length, 3), (nose, roof - 5), (nose - 1, roof - 5));
            s.Paint(blade, Palette.Speckled(SteelDark, 0.05, seed + 7));
            // The cast comes before the integer division, so bands are two cells wide and mirrored
            // about the middle. With cx = 12, x 10 to 13 is orange, then 8, 9, 14 and 15 are
            // black.
            Paint chevrons = (x, y, z) => ((int)Math.Abs(x + 0.5 - cx) / 2) % 2 == 0 ? Hazard : Black;
            // Rows below 3 are left out, so the plough's lowest edge keeps its steel colour.
            s.Canvas.PaintSurface((x, y, z) => z >= nose && y >= 3, chevrons, s.Parts.Count - 1);
            // Eight teeth, centred at x 1.5, 4.5 and so on to 22.5 for a width of 24.
            for (var x = 1.5; x < width; x += 3)
            {
                s.Paint(Shape.Capsule(new P3(x, 1.5, length - 1), new P3(x, 1.5, length - 0.2), 1.0, 0.5), Chrome);
            }

            s.Part("turret");
            var turretZ = length * 0.36;
            var armour = Palette.Speckled(Gunmetal, 0.05, seed + 8);
            s.Paint(Shape.CylinderY(cx, turretZ, 4.5, roof, roof + 1), Palette.Solid(GunmetalDark));
            s.Paint(Shape.PrismX(cx - 4.5, cx + 4.5, (turretZ - 4.5, roof + 1), (turretZ + 4.5, roof + 1), (turretZ + 3, roof + 4), (turretZ - 4.5, roof + 4)), armour);
            s.Paint(Shape.Box(new P3(cx - 3, roof + 2.5, turretZ + 3), new P3(cx + 3, roof + 3.5, turretZ + 5)), Cyan, PaintMode.Recolor);
            foreach (var x in new[] { cx - 2, cx + 2 })
            {
                // Starts at the turret's sloped front, so the barrel is rooted in the armour. The
                // next step recolours its last cell as the muzzle.
                s.Paint(Shape.CylinderZ(x, roof + 2, 0.8, turretZ + 3, turretZ + 11), Palette.Solid(SteelDark));
                s.Paint(Shape.CylinderZ(x, roof + 2, 0.8, turretZ + 10, turretZ + 11), Cyan, PaintMode.Recolor);
            }

            foreach (var (name, x0) in new[] { ("armour_left", 0.0), ("armour_right", width - 1.0) })
            {
                // Skirts over the upper half of the wheels, hung from the hull, their lower edge striped.
                s.Part(name);
                s.Paint(Shape.Box(new P3(x0, roof - 5, 2), new P3(x0 + 1, roof - 3, nose - 1)), armour);
                foreach (var z in new[] { rearAxle, midAxle, frontAxle })
                {
                    // One panel for each wheel, reaching three cells either side of the axle. Its
                    // top overlaps the long band by one row, and that overlap is what it hangs
                    // from.
                    s.Paint(Shape.Box(new P3(x0, radius + 2, z - radius + 1.5), new P3(x0 + 1, roof - 4, z + radius - 1.5)), armour);
                }

                s.Canvas.PaintSurface((x, y, z) => y == radius + 2, Palette.Solid(Hazard), s.Parts.Count - 1);
                // The upper row of the band gets a rivet at every third cell, z 4, 7 and so on to
                // 28.
                s.Canvas.PaintSurface((x, y, z) => y == roof - 4 && z % 3 == 1, Palette.Solid(Steel), s.Parts.Count - 1);
            }

            s.Part("rear_guard");

            // A striped guard low across the back doors.
            s.Paint(Shape.Box(new P3(inner + 1, radius - 1, 0), new P3(width - inner - 1, radius + 1, 3)), Palette.Speckled(SteelDark, 0.05, seed + 10));
            // Integer division pairs the columns: the guard's cells run from x 7 to 16, and 8, 9,
            // 12, 13 and 16 turn orange.
            s.Canvas.PaintSurface((x, y, z) => z == 0 && (x / 2) % 2 == 0, Palette.Solid(Hazard), s.Parts.Count - 1);

            s.Part("exhausts");
            s.Paint(Shape.Box(new P3(skirt + 1, roof, 1), new P3(width - skirt - 1, roof + 1, 3)), Palette.Solid(GunmetalDark));
            foreach (var x in new[] { skirt + 2.5, width - skirt - 2.5 })
            {
                s.Paint(Shape.CylinderY(x, 2, 1.1, roof + 1, roof + 4), Chrome);
                s.Paint(Shape.CylinderY(x, 2, 1.1, roof + 3, roof + 4), Soot, PaintMode.Recolor);
            }
        }

        // Has to follow the hull and the armour, which reach over the tyres, and to precede the
        // sockets, which measure what is left.
        s.CarveWheelWells(0.6);
        var bombZ = tier == 0 ? length - 1.5 : nose - 0.5;
        // As cx is a whole number, the added half puts the socket over the middle of a column. In
        // tier 0 the point lies over the bumper, in tier 1 over the front edge of the hull.
        s.Socket(SocketId.BombBonus, new P3(cx + 0.5, s.SurfaceY(cx + 0.5, bombZ), bombZ));
        var rocketZ = tier == 0 ? length * 0.6 : (length * 0.42) - 1;
        // In tier 0 this is open roof between hatch and slope, z 20.4; in tier 1 it is z 14.12, on
        // top of the turret.
        s.Socket(SocketId.RocketLauncherBonus, new P3(cx, s.SurfaceY(cx, rocketZ), rocketZ));
        return s;
    }
}
