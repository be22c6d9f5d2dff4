/*
 * Draws one of three tiers into a VehicleSketch, with sizes, paint and extras chosen by the tier
 * number. Draw first fixes the dimensions and places the wheels, then paints body, ram, engine,
 * exhausts and wing on one shared canvas, where the latest s.Part call decides which part new
 * paint joins. Some steps read colours painted earlier, so their order matters. VehicleAssembler
 * calls Draw and refuses a result with broken parts or badly placed wheels or sockets.
 */
using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>
/// The ram car: a low orange wedge on fat rear and small front wheels, a bubble cockpit on the rear
/// deck and a ram on its nose. Tier 1 turns the ram into a striped plough and adds an engine through the
/// hood and exhausts; tier 2 a spiked battering head, side pipes, a tall wing and spiked hubs.
/// </summary>
public sealed class RammerDesign : IVehicleDesign
{
    private static readonly int Rubber = Palette.Hex(0x2A2A2E);
    private static readonly int Steel = Palette.Hex(0x9098A0);
    private static readonly int SteelDark = Palette.Hex(0x4E525A);
    private static readonly int Chrome = Palette.Hex(0xE2E6EC);
    private static readonly int Glass = Palette.Hex(0x1E3448);
    private static readonly int GlassShine = Palette.Hex(0x6A9AC0);
    private static readonly int Black = Palette.Hex(0x1C1C20);
    private static readonly int Hazard = Palette.Hex(0xFFD21E);
    private static readonly int TailLight = Palette.Hex(0xE81818);
    private static readonly int Headlight = Palette.Hex(0xFFF4C0);
    private static readonly int Red = Palette.Hex(0xD8241C);
    private static readonly int Glow = Palette.Hex(0xFF8A1E);

    public string Id => "Rammer";

    public int Seed => 5201;

    public double VoxelSize => 0.15;

    /// <summary>
    /// Bounds the argument of Draw. The default arms there stand for tier 2, while many extras test
    /// tier == 2, so a fourth tier would get the tier 2 sizes without its spikes or wing.
    /// </summary>
    public int TierCount => 3;

    public VehicleSketch Draw(int tier)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tier);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(tier, TierCount);
        var seed = Seed + (tier * 100);
        // The height is just what the tallest shape needs: the cockpit roof at deck + 3 gives 12
        // and 13, the wing's end plates at deck + 5 give 16.
        var (width, length, rearRadius, frontRadius, rearWidth, frontWidth, ram, height) = tier switch
        {
            0 => (18, 30, 4.0, 3.0, 4, 3, 2, 12),
            1 => (20, 33, 4.5, 3.5, 5, 4, 4, 13),
            _ => (22, 36, 5.0, 4.0, 6, 4, 6, 16),
        };
        var spike = tier == 2 ? 1 : 0;
        var paint = Palette.Hex(tier switch { 0 => 0xC8641E, 1 => 0xF07818, _ => 0xFF9414 });
        var body = Palette.Speckled(paint, 0.05, seed);
        var s = new VehicleSketch(width, height, length);

        var style = new TyreStyle(Rubber, tier == 0 ? Steel : Chrome, tier == 2 ? Red : SteelDark) { FineTread = tier > 0, RimShare = 0.55, Spike = spike, SpikeColour = Chrome };
        s.WheelModel("rear_left", Tyres.Draw(rearRadius, rearWidth, outerHigh: false, style, seed + 1));
        s.WheelModel("rear_right", Tyres.Draw(rearRadius, rearWidth, outerHigh: true, style, seed + 1));
        // Front wheels drop the spike because their placement allows only for frontWidth. With it,
        // the tier 2 model would be 5 wide about centre 3, its corner at 0.5, which
        // VehicleAssembler refuses as off the grid.
        s.WheelModel("front_left", Tyres.Draw(frontRadius, frontWidth, outerHigh: false, style with { Spike = 0 }, seed + 2));
        s.WheelModel("front_right", Tyres.Draw(frontRadius, frontWidth, outerHigh: true, style with { Spike = 0 }, seed + 2));
        var nose = length - ram;
        // One cell is left behind the rear tyre and one between the front tyre and the nose: in
        // tier 0 the tyres cover z 1 to 9 and 21 to 27, with the nose at 28.
        var rearAxle = rearRadius + 1;
        var frontAxle = nose - frontRadius - 1;
        // The hub spike is part of the model's grid, so it counts in the centre: 6 + 1 cells in
        // tier 2 put the centre at 3.5 and the outer edge at 0.
        var rearModel = rearWidth + spike;
        s.Wheel("rear_left", "rear_left", new P3(rearModel / 2.0, rearRadius, rearAxle), false);
        s.Wheel("rear_right", "rear_right", new P3(width - (rearModel / 2.0), rearRadius, rearAxle), false);
        s.Wheel("front_left", "front_left", new P3(frontWidth / 2.0 + 1, frontRadius, frontAxle), true);
        s.Wheel("front_right", "front_right", new P3(width - (frontWidth / 2.0) - 1, frontRadius, frontAxle), true);

        var cx = width / 2.0;
        const int bottom = 2;
        // One cell above the rear tyres, whose tops are at twice their radius: 9, 10 and 11 for
        // the three tiers.
        var deck = (int)(2 * rearRadius) + 1;
        var noseTop = bottom + 3;
        var mid = (int)(length * 0.5);

        s.Part("body");

        // A wedge from the low nose up to the rear deck, the deck running flat over the fat rear wheels.
        s.Paint(Shape.PrismX(1, width - 1, (1, bottom), (nose, bottom), (nose, noseTop), (mid, deck), (1, deck)), body);
        s.Paint(Shape.Box(new P3(1, deck - 1, 1), new P3(width - 1, deck, 2)), Black, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(2, deck - 3, 1), new P3(5, deck - 1, 2)), TailLight, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(width - 5, deck - 3, 1), new P3(width - 2, deck - 1, 2)), TailLight, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(2, bottom + 1, nose - 1), new P3(4, noseTop - 0.5, nose)), Headlight, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(width - 4, bottom + 1, nose - 1), new P3(width - 2, noseTop - 0.5, nose)), Headlight, PaintMode.Recolor);

        // The bubble cockpit where the wedge meets the deck.
        var back = mid - 8;
        var top = deck + 3;
        // The base sits one cell below the deck's top, so the bubble is joined to the wedge; the
        // windscreen slopes back from mid + 2 to mid - 1.
        s.Paint(Shape.PrismX(cx - 4, cx + 4, (back, deck - 1), (mid + 2, deck - 1), (mid - 1, top), (back + 1, top)), Palette.Solid(Glass));
        s.Paint(Shape.Box(new P3(cx - 4, deck, back), new P3(cx + 4, top, back + 1.5)), body, PaintMode.Recolor);
        s.Paint(Shape.Box(new P3(cx - 4, top - 1, back), new P3(cx + 4, top, mid - 1)), body, PaintMode.Recolor);
        // The shine falls on every fourth diagonal of cells that still hold the exact Glass value;
        // the last argument, 0, is the index of the body part.
        s.Canvas.PaintSurface((x, y, z) => s.Canvas[x, y, z] == Glass && (x + y + z) % 4 == 0 && y >= deck + 1, Palette.Solid(GlassShine), 0);

        if (tier >= 1)
        {
            // A black racing stripe over the nose, the cockpit and the deck.
            Paint stripe = (x, y, z) => Math.Abs(x + 0.5 - cx) <= 1.0 ? (tier == 2 ? Chrome : Black) : s.Canvas[x, y, z];
            // Only cells with nothing above them are striped, and glass is left out. The paint
            // hands back the present colour away from the middle: with cx = 10 it changes x 9 and
            // 10.
            s.Canvas.PaintSurface((x, y, z) => s.Canvas[x, y + 1, z] == 0 && s.Canvas[x, y, z] != Glass, stripe, 0);
        }

        if (tier >= 1)
        {
            // A trim line along both flanks and a lip spoiler over the tail.
            var trim = tier == 1 ? Black : Red;
            s.Canvas.PaintSurface((x, y, z) => y == bottom + 2 && (x == 1 || x == width - 2), Palette.Solid(trim), 0);
            s.Paint(Shape.Box(new P3(2, deck, 1), new P3(width - 2, deck + 1, 2)), Palette.Solid(trim));
        }

        if (tier == 2)
        {
            // Chrome side pipes between the wheels, each ending in a glowing tip.
            foreach (var x in new[] { 1.5, width - 1.5 })
            {
                // The pipe keeps half a cell off both tyres: the rear one ends at z 11 and the
                // front one starts at 21, so it runs from 11.5 to 20.5.
                s.Paint(Shape.CylinderZ(x, bottom + 1.5, 1.0, rearAxle + rearRadius + 0.5, frontAxle - frontRadius - 0.5), Chrome);
                s.Paint(Shape.CylinderZ(x, bottom + 1.5, 0.6, rearAxle + rearRadius + 0.5, rearAxle + rearRadius + 1.5), Glow, PaintMode.Recolor);
            }
        }

        s.Part("ram");
        var ramSteel = Palette.Speckled(tier == 0 ? Steel : SteelDark, 0.06, seed + 3);
        if (tier == 0)
        {
            // Starts one cell inside the nose so that ram and wedge touch; VehicleAssembler
            // refuses a body in several pieces.
            s.Paint(Shape.Box(new P3(1, bottom - 0.5, nose - 1), new P3(width - 1, noseTop + 0.5, length)), ramSteel);
            for (var x = 4; x < width - 4; x += 3)
            {
                s.Paint(Shape.Box(new P3(x, noseTop - 1, length - 1), new P3(x + 1, noseTop, length)), SteelDark, PaintMode.Recolor);
            }
        }
        else
        {
            // A plough leaning forward, striped like a road barrier.
            var plough = Shape.PrismX(0, width, (nose - 1, 1), (length, 1), (length, 2), (nose, noseTop + 3), (nose - 1, noseTop + 3));
            s.Paint(plough, ramSteel);
            Paint barrier = (x, y, z) => ((int)Math.Abs(x + 0.5 - cx) / 2) % 2 == 0 ? Hazard : Black;
            // The distance from the middle is cut to a whole number, then halved as an integer, so
            // bands are two cells wide and mirrored, the two middle ones merging into four Hazard
            // cells. Parts.Count - 1 is the ram, the newest part here.
            s.Canvas.PaintSurface((x, y, z) => z >= nose && y >= 2, barrier, s.Parts.Count - 1);
        }

        if (tier == 2)
        {
            // The battering head through the middle of the plough, and spikes along its top edge.
            s.Paint(Shape.CylinderZ(cx, noseTop + 0.5, 2.2, nose - 1, length - 2), Palette.Speckled(Steel, 0.05, seed + 4));
            s.Paint(Shape.Capsule(new P3(cx, noseTop + 0.5, length - 2.5), new P3(cx, noseTop + 0.5, length - 0.2), 2.2, 0.6), Chrome);
            foreach (var x in new[] { 2.5, 7.0, width - 7.0, width - 2.5 })
            {
                s.Paint(Shape.Capsule(new P3(x, noseTop + 2.5, nose + 0.5), new P3(x, noseTop + 2.5, nose + 4.5), 1.1, 0.45), Chrome);
            }
        }

        if (tier >= 1)
        {
            s.Part("engine");

            // A chrome engine block through the wedge with its intake stacks, just ahead of the cockpit.
            var engine = Palette.Speckled(Chrome, 0.04, seed + 5);
            var e0 = mid + 2;
            var e1 = mid + 7;
            // The wedge slopes down under the block. In tier 2 it is about 7.5 high at e1 and the
            // block reaches down to deck - 4 = 7, so its front end still stands in the hood.
            s.Paint(Shape.Box(new P3(cx - 3, deck - 4, e0), new P3(cx + 3, deck, e1)), engine);
            var stacks = tier == 1 ? new[] { cx - 1.5, cx + 1.5 } : [cx - 2, cx, cx + 2];
            foreach (var x in stacks)
            {
                s.Paint(Shape.CylinderY(x, e0 + 2.5, 0.8, deck, deck + (tier == 1 ? 2 : 3)), tier == 2 ? Palette.Solid(Red) : engine);
            }

            s.Part("exhausts");
            var pipes = tier == 1 ? new[] { cx - 4, cx + 4 } : [cx - 3, cx + 3];
            s.Paint(Shape.Box(new P3(pipes[0] - 2, bottom, 1), new P3(pipes[^1] + 2, bottom + 1, 2)), Palette.Solid(Black), PaintMode.Recolor);
            // This bar joins the two pipes: without it the part would be in two pieces, which
            // VehicleAssembler refuses.
            s.Paint(Shape.Box(new P3(pipes[0], bottom + 2, 1), new P3(pipes[^1], bottom + 3, 2)), Palette.Solid(SteelDark));
            foreach (var x in pipes)
            {
                s.Paint(Shape.CylinderZ(x, bottom + 2.5, 1.25, 0, 2), Chrome);
                s.Paint(Shape.CylinderZ(x, bottom + 2.5, 0.55, 0, 1), tier == 2 ? Glow : Black);
            }
        }

        if (tier == 2)
        {
            s.Part("wing");
            foreach (var x in new[] { cx - 5, cx + 5 })
            {
                s.Paint(Shape.Box(new P3(x - 0.5, deck, 2), new P3(x + 0.5, deck + 3, 4)), Palette.Solid(Black));
            }

            // The plank ties the two posts and the end plates into one piece.
            s.Paint(Shape.Box(new P3(1, deck + 3, 1), new P3(width - 1, deck + 4, 5)), body);
            s.Paint(Shape.Box(new P3(1, deck + 2, 1), new P3(2, deck + 5, 5)), Red);
            s.Paint(Shape.Box(new P3(width - 2, deck + 2, 1), new P3(width - 1, deck + 5, 5)), Red);
        }

        // Carving cuts only what is drawn so far, so it comes after all painting; paint added
        // later could fill the wells again.
        s.CarveWheelWells(0.6);
        s.Socket(SocketId.BombBonus, new P3(cx, noseTop, nose - 2));
        s.Socket(SocketId.RocketLauncherBonus, new P3(cx, deck, back - 2));
        return s;
    }
}
