/*
 * Draws a monster truck into a voxel sketch, once for each tier from 0 to 2. Draw picks the tier's
 * measurements, places the wheels and derives most positions of the body, frame and extras from
 * the tyre radius and the canvas size, so changing one of these moves much of the truck. Order
 * matters: paint goes to the part opened last, recolouring needs cells that are already drawn, and
 * later paint covers earlier paint. Shine and Flames supply surface patterns and keep no state.
 */
using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>
/// The monster truck: a pickup body lifted high over four huge tyres. Tier 1 gets bigger wheels, a bull
/// bar, a light bar and chrome stacks behind the cab; tier 2 huge spiked wheels, a supercharger through
/// the hood, side armour, a spiked ram bar, flames and gold trim.
/// </summary>
public sealed class BigFootDesign : IVehicleDesign
{
    private static readonly int Rubber = Palette.Hex(0x2C2C30);
    private static readonly int Steel = Palette.Hex(0x8C9098);
    private static readonly int SteelDark = Palette.Hex(0x50545C);
    private static readonly int Chrome = Palette.Hex(0xDDE2E8);
    private static readonly int Glass = Palette.Hex(0x24384C);
    private static readonly int GlassShine = Palette.Hex(0x5C86A8);
    private static readonly int Headlight = Palette.Hex(0xFFF4C0);
    private static readonly int TailLight = Palette.Hex(0xE81818);
    private static readonly int Grille = Palette.Hex(0x1E1E22);
    private static readonly int White = Palette.Hex(0xF4F4F0);
    private static readonly int Gold = Palette.Hex(0xF2C230);
    private static readonly int Lamp = Palette.Hex(0xFFE44A);
    private static readonly int Soot = Palette.Hex(0x2A2A2A);
    private static readonly int Glow = Palette.Hex(0xFF8A1E);

    public string Id => "BigFoot";

    public int Seed => 5101;

    public double VoxelSize => 0.15;

    public int TierCount => 3;

    public VehicleSketch Draw(int tier)
    {
        // Several switches below give their last arm to any tier they do not name, so without
        // these checks a tier of 7 would be drawn as tier 2.
        ArgumentOutOfRangeException.ThrowIfNegative(tier);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(tier, TierCount);
        var seed = Seed + (tier * 100);
        // Canvas and tyre sizes in cells. The height must hold the tallest piece: tier 0 ends at
        // the cab roof, 14, while tiers 1 and 2 need one more row for light bar and stacks, 17 and
        // 19.
        var (width, length, radius, tyreWidth, height) = tier switch
        {
            0 => (18, 28, 4.0, 4, 14),
            1 => (20, 31, 5.0, 5, 17),
            _ => (24, 34, 6.0, 5, 19),
        };
        var spike = tier == 2 ? 2 : 0;
        // Cells kept free ahead of the front bumper for the ram spikes. The front axle, body and
        // frame are measured from length - nose, so they stay behind them.
        var nose = tier == 2 ? 2 : 0;
        var paint = Palette.Hex(tier switch { 0 => 0xB8362C, 1 => 0xE0261E, _ => 0xF01C2C });
        var body = Palette.Speckled(paint, 0.05, seed);

        var s = new VehicleSketch(width, height, length);
        var wheelWidth = tyreWidth + spike;
        var style = new TyreStyle(Rubber, tier switch { 0 => Steel, 1 => Chrome, _ => Gold }, tier == 0 ? SteelDark : Chrome)
        {
            FineTread = tier > 0,
            RimShare = 0.5,
            Spike = spike,
            SpikeColour = Chrome,
        };
        // Both models share one seed, so only the outer side differs: low x for the left wheel,
        // high x for the right.
        s.WheelModel("wheel_left", Tyres.Draw(radius, tyreWidth, outerHigh: false, style, seed + 1));
        s.WheelModel("wheel_right", Tyres.Draw(radius, tyreWidth, outerHigh: true, style, seed + 1));
        var rearAxle = radius + 2;
        var frontAxle = length - nose - radius - 2;
        foreach (var (name, z, steers) in new[] { ("rear", rearAxle, false), ("front", frontAxle, true) })
        {
            // Half the full wheel width puts the outer face on the canvas edge, x = 0 here and x =
            // width for the right wheel. The centre is as high as the radius, so the tyre touches
            // y = 0.
            s.Wheel($"{name}_left", "wheel_left", new P3(wheelWidth / 2.0, radius, z), steers);
            s.Wheel($"{name}_right", "wheel_right", new P3(width - (wheelWidth / 2.0), radius, z), steers);
        }

        var cx = width / 2.0;
        // The body's underside lies two cells below the tyre tops: 6, 8 and 10 for the radii 4, 5
        // and 6.
        var y0 = (int)(2 * radius) - 2;

        // The body covers only the inner half of the tyres, so the wheels stand out wide of it.
        var side = (int)(wheelWidth / 2.0);
        // The cast above drops a half cell, so wheels 4, 5 and 7 wide give sides of 2, 2 and 3,
        // mirrored here at 16, 18 and 21.
        var far = width - side;
        var tubTop = y0 + 4;
        var cabTop = y0 + 8;
        var front = length - nose - 1;
        // The cab's ends are shares of the length cut to whole cells: z 10 to 17 in tier 0, 11 to
        // 19 in tier 1, 12 to 21 in tier 2.
        var cabBack = (int)(length * 0.38);
        var cabFront = (int)(length * 0.64);

        s.Part("body");
        s.Paint(Shape.RoundedBox(new P3(side, y0, 1), new P3(far, tubTop, front), 1.0), body);
        // Points are pairs of z and y. The wedge slopes the hood's leading edge by 1.2 cells over
        // a length of 4, which makes 0.9 at the body's front face.
        s.Carve(Shape.PrismX(0, width, (front - 3, tubTop), (front + 1, tubTop), (front + 1, tubTop - 1.2)));

        // The cab with a raked windscreen, and a bed behind it whose floor stays clear of the rear tyres.
        s.Paint(Shape.PrismX(side + 1, far - 1, (cabBack, tubTop), (cabFront + 1, tubTop), (cabFront - 1, cabTop), (cabBack, cabTop)), body);
        // This rim is hollowed by the next step, which leaves walls one cell thick and a bed two
        // cells deep.
        s.Paint(Shape.Box(new P3(side, tubTop, 1), new P3(far, tubTop + 1, cabBack)), body);
        s.Carve(Shape.Box(new P3(side + 1, y0 + 3, 2), new P3(far - 1, tubTop + 1, cabBack)));
        var windowLow = tubTop + 0.9;
        var windowHigh = cabTop - 0.9;
        s.Paint(Shape.Box(new P3(side + 2, windowLow, cabFront - 1.5), new P3(far - 2, windowHigh, cabFront + 2)), Shine(windowLow), PaintMode.Recolor);
        // Recolouring adds no cells, so one box across the full width glazes both sides of the cab
        // at once.
        s.Paint(Shape.Box(new P3(0, windowLow, cabBack + 1), new P3(width, windowHigh, cabFront - 1.2)), Shine(windowLow), PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(side + 3, windowLow, cabBack), new P3(far - 3, windowHigh, cabBack + 0.9)), Glass, PaintMode.Recolor);
        // Puts body paint back over the rear end of the side windows, as a pillar before the back
        // window. It has to follow the step that glazes the sides.
        s.Paint(Shape.Box(new P3(0, windowLow, cabBack + 1), new P3(width, windowHigh, cabBack + 1.8)), body, PaintMode.Recolor);

        // Lights and grille on the nose, tail lights either side of the tailgate.
        s.Paint(Shape.Box(new P3(side + 1, y0 + 1.5, front - 1), new P3(side + 4, tubTop - 1.5, front)), Headlight, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(far - 4, y0 + 1.5, front - 1), new P3(far - 1, tubTop - 1.5, front)), Headlight, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(side + 5, y0 + 1, front - 1), new P3(far - 5, tubTop - 1.2, front)), Grille, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(side, y0 + 1.5, 1), new P3(side + 3, tubTop, 2)), TailLight, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(far - 3, y0 + 1.5, 1), new P3(far, tubTop, 2)), TailLight, PaintMode.Recolor);

        if (tier >= 1)
        {
            // Racing stripes over the hood, the roof and the tailgate.
            Paint stripes = (x, y, z) => Math.Abs(x + 0.5 - cx) is >= 1.0 and <= 2.6 ? White : s.Canvas[x, y, z];
            // Picks cells with nothing above them (0 is an empty cell) and the tailgate at z = 1.
            // The stripe paint hands other columns their own colour back; with cx = 10 it whitens
            // x 7, 8, 11 and 12.
            s.Canvas.PaintSurface((x, y, z) => s.Canvas[x, y + 1, z] == 0 || z == 1, stripes, s.Parts.Count - 1);
        }

        if (tier == 2)
        {
            Flames(s, side, far, y0, tubTop, cabBack, front, seed + 2);
            s.Canvas.PaintSurface((x, y, z) => y == tubTop - 1 && (x == side || x == far - 1), Palette.Solid(Gold), 0);
        }

        s.Part("chassis");
        var inner = wheelWidth;
        var frameColour = Palette.Speckled(tier == 2 ? SteelDark : Steel, 0.06, seed + 3);
        s.Paint(Shape.Box(new P3(inner + 1, radius - 1, 1), new P3(inner + 3, radius + 1, length - nose - 1)), frameColour);
        s.Paint(Shape.Box(new P3(width - inner - 3, radius - 1, 1), new P3(width - inner - 1, radius + 1, length - nose - 1)), frameColour);
        foreach (var z in new[] { rearAxle, frontAxle })
        {
            s.Paint(Shape.CylinderX(radius, z, 1.1, inner, width - inner), frameColour);
            s.Paint(Shape.Sphere(new P3(cx, radius, z), 2.1), Palette.Speckled(SteelDark, 0.05, seed + 4));

            // Shocks from the axle up into the body: they are what holds the two together.
            var shock = tier switch { 0 => SteelDark, 1 => Lamp, _ => Gold };
            foreach (var x in new[] { inner + 1.5, width - inner - 1.5 })
            {
                foreach (var dz in new[] { -1.5, 2.5 })
                {
                    // The strut leans away from the axle: its top is 1.3 times as far out as its
                    // foot, 3.25 against 2.5. It ends half a cell above the body's underside, so
                    // the two overlap.
                    s.Paint(Shape.Capsule(new P3(x, radius, z + dz), new P3(x, y0 + 0.5, z + (dz * 1.3)), 0.9), shock);
                }
            }
        }

        s.Paint(Shape.Box(new P3(side + 1, radius, 0), new P3(far - 1, radius + 2, 1)), frameColour);
        s.Paint(Shape.Box(new P3(cx - 1, radius - 0.5, 0), new P3(cx + 1, radius + 0.5, 2)), Palette.Solid(SteelDark));
        s.Paint(Shape.Box(new P3(3, radius - 1, length - nose - 2), new P3(width - 3, radius + 2, length - nose)), frameColour);
        // Closes the gap between the top of the rails and the body's underside at the rear, as the
        // next step does at the front: one cell in tier 0, two in tier 1, three in tier 2.
        s.Paint(Shape.Box(new P3(inner + 1, radius + 1, 1), new P3(width - inner - 1, y0 + 0.01, 3)), frameColour);
        s.Paint(Shape.Box(new P3(inner + 1, radius + 1, length - nose - 3), new P3(width - inner - 1, y0 + 0.01, length - nose - 1)), frameColour);

        // No part is opened here or in the tier 2 block that follows, so bull bar, ram, spikes and
        // exhaust tips belong to the chassis.
        if (tier == 1)
        {
            // A bull bar of tubes in front of the grille.
            var bar = Palette.Speckled(Chrome, 0.03, seed + 5);
            foreach (var x in new[] { cx - 3.5, cx + 3.5 })
            {
                s.Paint(Shape.Capsule(new P3(x, radius + 1.5, length - 1.5), new P3(x, tubTop - 1, length - 1.5), 0.8), bar);
            }

            s.Paint(Shape.Capsule(new P3(cx - 5, tubTop - 1, length - 1.5), new P3(cx + 5, tubTop - 1, length - 1.5), 0.8), bar);
        }

        if (tier == 2)
        {
            // A ram bar with three spikes, and two glowing exhaust tips under the tailgate.
            s.Paint(Shape.Box(new P3(1, radius, length - nose - 2), new P3(width - 1, radius + 2, length - nose)), Palette.Speckled(SteelDark, 0.05, seed + 6));
            foreach (var x in new[] { cx - 6, cx, cx + 6 })
            {
                s.Paint(Shape.Capsule(new P3(x, radius + 1, length - nose - 1), new P3(x, radius + 1, length - 0.2), 1.3, 0.3), Chrome);
            }

            foreach (var x in new[] { cx - 3, cx + 3 })
            {
                s.Paint(Shape.CylinderZ(x, radius + 2.5, 1.0, 0, 3), Chrome);
                s.Paint(Shape.CylinderZ(x, radius + 2.5, 0.6, 0, 1), Glow);
            }
        }

        if (tier >= 1)
        {
            s.Part("light_bar");
            var barZ = cabFront - 3;
            s.Paint(Shape.Box(new P3(3, cabTop, barZ - 1), new P3(width - 3, cabTop + 1, barZ + 1)), Grille);
            for (var lamp = 0; lamp < 4; lamp++)
            {
                // Spreads four lamps evenly. In tier 1 they start at x 4, 7.67, 11.33 and 15, and
                // the last ends at 16.6, just inside the bar's end at 17.
                var x = 4 + (lamp * (width - 9) / 3.0);
                s.Paint(Shape.Box(new P3(x, cabTop, barZ + 0.5), new P3(x + 1.6, cabTop + 1, barZ + 1)), Lamp, PaintMode.Recolor);
            }

            s.Part("exhausts");
            var stackTop = tier == 1 ? cabTop + 1 : cabTop + 1;
            s.Paint(Shape.Box(new P3(cx - 5, y0 + 3, cabBack - 3), new P3(cx + 5, y0 + 4, cabBack)), Palette.Speckled(SteelDark, 0.05, seed + 7));
            foreach (var x in new[] { cx - 3.5, cx + 3.5 })
            {
                s.Paint(Shape.CylinderY(x, cabBack - 1.5, 1.2, y0 + 4, stackTop), Palette.Speckled(Chrome, 0.03, seed + 8));
                s.Paint(Shape.CylinderY(x, cabBack - 1.5, 1.2, stackTop - 1, stackTop), tier == 2 ? Glow : Soot, PaintMode.Recolor);
            }
        }

        if (tier == 2)
        {
            s.Part("blower");
            var blower = Palette.Speckled(Chrome, 0.04, seed + 9);
            // Ends at z 27, one cell before the slope in the hood's leading edge begins at 28.
            s.Paint(Shape.Box(new P3(cx - 3, tubTop, cabFront + 1), new P3(cx + 3, tubTop + 2, cabFront + 6)), blower);
            s.Paint(Shape.Box(new P3(cx - 2, tubTop + 2, cabFront + 2), new P3(cx + 2, tubTop + 3, cabFront + 6)), Palette.Solid(Grille));
            s.Paint(Shape.Box(new P3(cx - 3, tubTop + 1, cabFront + 5), new P3(cx + 3, tubTop + 1.9, cabFront + 6)), Gold, PaintMode.Recolor);

            foreach (var (name, x0) in new[] { ("armour_left", side - 1.0), ("armour_right", (double)far) })
            {
                // Door plates with chamfered ends and a row of rivets, bolted over the flames.
                s.Part(name);
                var plate = Shape.PrismX(x0, x0 + 1, (cabBack, y0 + 1), (cabFront, y0 + 1), (cabFront + 1, y0 + 2), (cabFront + 1, tubTop - 1), (cabFront, tubTop), (cabBack, tubTop), (cabBack - 1, tubTop - 1), (cabBack - 1, y0 + 2));
                s.Paint(plate, Palette.Speckled(Steel, 0.06, seed + 10));
                for (var z = cabBack; z <= cabFront; z += 3)
                {
                    s.Paint(Shape.Box(new P3(x0, tubTop - 2, z), new P3(x0 + 1, tubTop - 1, z + 1)), SteelDark, PaintMode.Recolor);
                }
            }
        }

        // Comes after the last part, because the body overlaps the tyres and later paint could
        // fill the wells again.
        s.CarveWheelWells(0.6);
        s.Socket(SocketId.BombBonus, new P3(cx, tubTop, front - 1.5));
        s.Socket(SocketId.RocketLauncherBonus, new P3(cx, cabTop, cabBack + 2));
        return s;
    }

    /// <summary>Glass with a pale streak across its upper rows, so windows read as windows from any side.</summary>
    private static Paint Shine(double low) => (x, y, z) => (y - low > 1.2 && (x + z) % 5 == 0) ? GlassShine : Glass;

    /// <summary>Flame tongues licking back from the nose along both sides: yellow at the front, red at their tips.</summary>
    private static void Flames(VehicleSketch s, int left, int right, int y0, int top, int back, int front, int seed)
    {
        var yellow = Palette.Hex(0xFFD23A);
        var orange = Palette.Hex(0xFF7A1A);
        s.Canvas.PaintSurface(
            (x, y, z) =>
            {
                if ((x > left && x < right - 1) || y < y0 || y >= top || z < back || z >= front)
                {
                    return false;
                }

                var t = (front - z) / (double)(front - back);
                // Runs from 0 at mid-height to 1 on the edge rows; four rows give 1, 0.33, 0.33
                // and 1. A single row would divide by zero.
                var band = Math.Abs(((y - y0) / (double)(top - y0 - 1)) - 0.5) * 2.0;
                // Sampled by row alone, so both flanks get the same tongues. In tier 2 a tongue of
                // 0.6 shrinks to 0.3 on the edge rows and 0.5 on the middle ones, which is 5 and 9
                // cells of 19, the first 3 of them yellow.
                var tongue = 0.35 + (0.5 * Noise.Value(seed, 0, y * 3, 0, 2));
                return t < tongue * (1.0 - (0.5 * band));
            },
            (x, y, z) => (front - z) / (double)(front - back) < 0.18 ? yellow : orange,
            0);
    }
}
