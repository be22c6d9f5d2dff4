/*
 * Checks how VehicleAssembler.Assemble turns a drawn cart into a vehicle file, and which drawings
 * it refuses. The nested Sketch draws one valid cart, and a Spoil record moves, drops or
 * overpaints pieces of it. An empty Spoil gives the reference cart whose local coordinates are
 * verified number by number. Each entry of Broken spoils a single aspect and names a fragment of
 * the expected message, so the cart itself has to stay valid for the refusals to mean anything.
 */
using Halvrick.ContentBuilder.Vehicles;
using Halvrick.ContentBuilder.Voxels;

namespace Game.Tests.Content;

public sealed class VehicleAssemblerTests
{
    private static readonly int Grey = Palette.Hex(0x808080);

    /// <summary>
    /// Local coordinates are (cell - origin) * 0.125, with the origin at the middle of the 10 by 12
    /// floor, (5, 0, 6). Changing the cart in Sketch.Draw changes nearly all the numbers below.
    /// </summary>
    [Fact]
    public void Parts_wheels_and_sockets_are_placed_in_local_units_about_the_ground_under_the_middle()
    {
        var vehicle = VehicleAssembler.Assemble(new Sketch(new Spoil()), 0).File;

        Assert.Equal([10, 6, 12], vehicle.Size);
        Assert.Equal([5.0, 0.0, 6.0], vehicle.Origin);
        // The deck starts at cell (2, 2, 1), so with the extra cell its position is (3 - 5, 3 - 0,
        // 2 - 6) * 0.125 = (-0.25, 0.375, -0.5).
        var deck = vehicle.Parts.Single(p => p.Name == "deck");
        Assert.Equal([2, 2, 1], deck.Offset);
        Assert.Equal([6, 1, 10], deck.Size);
        Assert.Equal(60, deck.Voxels);

        // The mesher puts cell x on [x − 1, x]: the object goes one cell further on, so the mesh lands on the drawing.
        Assert.Equal([-0.25, 0.375, -0.5], deck.Position);
        Assert.Equal(["front_left", "front_right", "rear_left", "rear_right"], vehicle.Wheels.Select(w => w.Name).Order());
        var frontRight = vehicle.Wheels.Single(w => w.Name == "front_right");
        // Drawn at (8.5, 1, 10), hence (3.5, 1, 4) * 0.125.
        Assert.Equal([0.4375, 0.125, 0.5], frontRight.Centre);
        Assert.True(frontRight.Steers);
        var wheel = Assert.Single(vehicle.WheelModels);
        Assert.Equal(0.125, wheel.Radius);
        // The wheel is one cell wide, so its mesh spans [-1, 0] in x and needs half a cell,
        // 0.0625, to be centred. Two cells in y and z span [-1, 1] and are centred already.
        Assert.Equal([0.0625, 0.0, 0.0], wheel.MeshOffset);
        Assert.Equal([0.0, 0.375, 0.625], vehicle.Sockets.Single(s => s.Id == "BombBonus").Centre);
        Assert.Equal([0.0, 0.0, 90.0], vehicle.Sockets.Single(s => s.Id == "RocketLauncherBonus").Rotation);
        // The bounds enclose the drawn cells, not the whole grid: the wheels reach from x = 1 to
        // 9, the block tops out at y = 4 and the deck runs from z = 1 to 11.
        Assert.Equal([-0.5, 0.0, -0.625], vehicle.BoundsMin);
        Assert.Equal([0.5, 0.5, 0.625], vehicle.BoundsMax);
        // Deck 6 * 1 * 10, block 2 * 1 * 5, and the four cells of the shared wheel model counted
        // once for each of the four wheels.
        Assert.Equal(60 + 10 + (4 * 4), vehicle.Voxels);
    }

    /// <summary>
    /// The coordinates are chosen so that the named rule is the one that trips. The mast's two
    /// cells both rest on the block, so the part is split while the body is not; the flag is whole
    /// but floats free, so the body is split. The second launcher socket sits on the deck, leaving
    /// its number as the only fault. A wheel at x = 1.25 would start at cell 0.75, off the grid.
    /// </summary>
    public static TheoryData<string, Spoil> Broken() => new()
    {
        { "runs into the body at (1, 1, 2)", new Spoil(Draw: s => s.Part("deck").Paint(Shape.Box(new P3(1, 1, 2), new P3(2, 3, 3)), Grey)) },
        { "does not stand on the ground", new Spoil(Wheel: "rear_left", WheelAt: new P3(1.5, 2, 3)) },
        { "sticks out of the vehicle's grid", new Spoil(Wheel: "rear_left", WheelAt: new P3(-0.5, 1, 3)) },
        { "is off the grid", new Spoil(Wheel: "rear_left", WheelAt: new P3(1.25, 1, 3)) },
        { "runs into another wheel", new Spoil(Wheel: "rear_left", WheelAt: new P3(8.5, 1, 3)) },
        { "has 3 wheels", new Spoil(Wheel: "rear_left") },
        { "reaches the ground", new Spoil(Draw: s => s.Part("deck").Paint(Shape.Box(new P3(4, 0, 5), new P3(5, 2, 6)), Grey)) },
        { "Part mast of sketch tier 0 is in 2 pieces", new Spoil(Draw: s => s.Part("mast").Paint(Shape.Box(new P3(4, 4, 5), new P3(5, 5, 6)).Union(Shape.Box(new P3(4, 4, 8), new P3(5, 5, 9))), Grey)) },
        { "The body of sketch tier 0 is in 2 pieces", new Spoil(Draw: s => s.Part("flag").Paint(Shape.Box(new P3(4, 5, 11), new P3(5, 6, 12)), Grey)) },
        { "Socket BombBonus of sketch tier 0 is not on the body", new Spoil(Socket: SocketId.BombBonus, SocketAt: new P3(5, 5, 6)) },
        { "has 0 sockets BombBonus", new Spoil(Socket: SocketId.BombBonus) },
        { "has 2 sockets RocketLauncherBonus", new Spoil(Draw: s => s.Socket(SocketId.RocketLauncherBonus, new P3(5, 3, 2))) },
        { "draws wheel models no wheel shows: spare", new Spoil(Draw: s => s.WheelModel("spare", Wheel())) },
        { "shows the unknown model nothing", new Spoil(Draw: s => s.Wheel("extra", "nothing", new P3(5, 1, 6), steers: false)) },
        { "Wheel model flat of sketch tier 0 does not fill its grid's height", new Spoil(Draw: s => s.WheelModel("flat", new VoxelCanvas(1, 2, 2))) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_drawing_the_game_could_not_drive_is_refused_with_the_reason(string reason, Spoil spoil)
    {
        var refusal = Assert.Throws<InvalidOperationException>(() => VehicleAssembler.Assemble(new Sketch(spoil), 0));
        Assert.Contains(reason, refusal.Message);
    }

    /// <summary>
    /// Fills its 1 by 2 by 2 grid completely, four cells, which satisfies the rule that a wheel
    /// model reaches the full height of its grid. The empty canvas of the "flat" case breaks that
    /// rule.
    /// </summary>
    private static VoxelCanvas Wheel()
    {
        var wheel = new VoxelCanvas(1, 2, 2);
        wheel.Paint(Shape.Box(new P3(0, 0, 0), new P3(1, 2, 2)), Grey);
        return wheel;
    }

    /// <summary>
    /// What spoils the cart: a wheel moved (or dropped when no place is given), a socket moved (or dropped)
    /// and anything drawn over it.
    /// </summary>
    public sealed record Spoil(Action<VehicleSketch>? Draw = null, string? Wheel = null, P3? WheelAt = null, SocketId? Socket = null, P3? SocketAt = null);

    private sealed class Sketch(Spoil spoil) : IVehicleDesign
    {
        public string Id => "sketch";

        public int Seed => 1;

        public double VoxelSize => 0.125;

        public int TierCount => 1;

        /// <summary>A flat cart: a deck with a block on it, four 2-cell wheels at the corners, both sockets on top.</summary>
        public VehicleSketch Draw(int tier)
        {
            var s = new VehicleSketch(10, 6, 12);
            s.Part("deck").Paint(Shape.Box(new P3(2, 2, 1), new P3(8, 3, 11)), Grey);
            s.Part("block").Paint(Shape.Box(new P3(4, 3, 5), new P3(6, 4, 10)), Grey);
            s.WheelModel("wheel", Wheel());
            // A centre at y = 1 rests a two-cell wheel on the ground, and x = 1.5 or 8.5 places
            // its single column just outside the deck, which spans x = 2 to 8.
            foreach (var (name, centre, steers) in new[] { ("rear_left", new P3(1.5, 1, 3), false), ("rear_right", new P3(8.5, 1, 3), false), ("front_left", new P3(1.5, 1, 10), true), ("front_right", new P3(8.5, 1, 10), true) })
            {
                // With no wheel named in the Spoil, this holds for all four and the cart is drawn
                // whole. A named wheel without a place matches neither branch and is left out.
                if (name != spoil.Wheel)
                {
                    s.Wheel(name, "wheel", centre, steers);
                }
                else if (spoil.WheelAt is { } moved)
                {
                    s.Wheel(name, "wheel", moved, steers);
                }
            }

            foreach (var (id, centre, rotation) in new[] { (SocketId.BombBonus, new P3(5, 3, 11), default(P3)), (SocketId.RocketLauncherBonus, new P3(5, 4, 7), new P3(0, 0, 90)) })
            {
                // The same scheme as for the wheels: a null socket differs from both ids, so both
                // are placed as drawn.
                if (id != spoil.Socket)
                {
                    s.Socket(id, centre, rotation);
                }
                else if (spoil.SocketAt is { } moved)
                {
                    s.Socket(id, moved, rotation);
                }
            }

            // Runs last, so that its strokes land on the finished cart and can collide with what
            // is already there.
            spoil.Draw?.Invoke(s);
            return s;
        }
    }
}
