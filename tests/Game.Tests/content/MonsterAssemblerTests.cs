/*
 * Checks that MonsterAssembler.Assemble derives a monster's parts, links and offsets from voxel
 * strokes, and that it refuses drawings that break its rules. Each test hands a drawing callback
 * to the nested Sketch design, whose Draw runs it on a fresh canvas when a drawing is asked for.
 * The tests then compare the resulting part data with numbers worked out by hand from the box
 * corners. Broken pairs faulty drawings with a fragment of the message expected from the refusal.
 */
using Halvrick.ContentBuilder.Monsters;
using Halvrick.ContentBuilder.Voxels;

namespace Game.Tests.Content;

public sealed class MonsterAssemblerTests
{
    private static readonly int Grey = Palette.Hex(0x808080);

    /// <summary>
    /// The boxes meet exactly at faces: the leg ends at y = 4 where the body starts, and the body
    /// ends at x = 6 where the arm starts. No link is declared anywhere, so the expected
    /// connections can only come from that contact. Moving a box by one cell changes them.
    /// </summary>
    [Fact]
    public void Links_and_anchors_come_from_the_drawing()
    {
        var monster = MonsterAssembler.Assemble(new Sketch(s =>
        {
            s.Part("leg").Paint(Shape.Box(new P3(0, 0, 0), new P3(2, 4, 2)), Grey);
            s.Part("body").Paint(Shape.Box(new P3(0, 4, 0), new P3(6, 6, 2)), Grey);
            s.Part("arm").Paint(Shape.Box(new P3(6, 4, 0), new P3(8, 5, 2)), Grey);
        }));

        var parts = monster.File.Parts.ToDictionary(p => p.Name);
        Assert.Equal(["body"], parts["leg"].Connections);
        Assert.Equal(["leg", "arm"], parts["body"].Connections);
        Assert.Equal(["body"], parts["arm"].Connections);
        // The flags follow the order in which the parts were first named: leg, body, arm. The leg
        // alone has cells at y = 0, so it alone is fixed.
        Assert.Equal([true, false, false], monster.File.Parts.Select(p => p.IsFixed));
        Assert.Equal([6, 4, 0], parts["arm"].Offset);
        Assert.Equal([2, 1, 2], parts["arm"].Size);
        // The arm's box runs from (6, 4, 0) to (8, 5, 2) with the upper corner excluded, which
        // gives 2 * 1 * 2 = 4 cells.
        Assert.Equal(4, parts["arm"].Voxels);
    }

    [Fact]
    public void A_finer_sketch_draws_each_stroke_in_more_cells_at_the_same_place_and_keeps_mirrored_strokes_symmetric()
    {
        var monster = MonsterAssembler.Assemble(new Sketch(
            s =>
            {
                s.Part("leg").Paint(Shape.Box(new P3(4, 0, 0), new P3(6, 4, 2)), Grey);
                s.Part("body").Paint(Shape.Box(new P3(3, 4, 0), new P3(7, 6, 2)), Grey);
                s.Part("arm_right").Paint(Shape.Sphere(new P3(2.4, 5.1, 1.0), 0.9), Grey);
                s.Part("arm_left").Paint(Shape.Sphere(new P3(2.4, 5.1, 1.0), 0.9).MirrorX(5), Grey);
            },
            cellsPerUnit: 2));

        var parts = monster.File.Parts.ToDictionary(p => p.Name);
        // Sizes and offsets are counted in cells, not drawing units: the 10 by 8 by 4 canvas
        // doubles to 20 by 16 by 8, and the leg's x = 4 becomes 8.
        Assert.Equal([20, 16, 8], monster.File.Size);
        Assert.Equal([8, 0, 0], parts["leg"].Offset);
        Assert.Equal([4, 8, 4], parts["leg"].Size);
        Assert.Equal(128, parts["leg"].Voxels);
        Assert.Equal(parts["arm_right"].Voxels, parts["arm_left"].Voxels);
        // Mirroring about x = 5 units, which is cell 10 of 20, sends a span starting at o with
        // width w to one starting at 20 - o - w. Equal voxel counts alone would not prove the
        // position.
        Assert.Equal(20 - parts["arm_right"].Offset[0] - parts["arm_right"].Size[0], parts["arm_left"].Offset[0]);
        Assert.Equal(["body"], parts["arm_left"].Connections);

        // A canvas that is not a whole number of cells would put the mirror plane off the grid.
        Assert.Throws<ArgumentException>(() => new MonsterSketch(5, 4, 4, 1.5));
    }

    [Fact]
    public void A_sliver_that_one_stroke_cuts_off_another_part_goes_to_the_part_it_touches_and_a_crumb_in_the_air_is_emptied()
    {
        var monster = MonsterAssembler.Assemble(new Sketch(s =>
        {
            s.Part("leg").Paint(Shape.Box(new P3(0, 0, 0), new P3(1, 3, 1)), Grey);
            s.Part("body").Paint(Shape.Box(new P3(0, 3, 0), new P3(6, 4, 1)), Grey);

            // The arm takes the body's cell at x = 4 and leaves the one at x = 5 on its own.
            s.Part("arm").Paint(Shape.Box(new P3(4, 2, 0), new P3(5, 5, 1)), Grey);
            s.Part("body").Paint(Shape.Box(new P3(8, 6, 0), new P3(9, 7, 1)), Grey);
            // Must follow the last stroke, because it is the arm painted over the body that
            // creates the sliver and the final box that creates the loose cell.
            s.AbsorbCrumbs();
        }));

        var parts = monster.File.Parts.ToDictionary(p => p.Name);
        // The body drew six cells in its row and one in the air. It loses x = 4 to the arm, x = 5
        // as a sliver and the loose cell altogether, which leaves x = 0 to 3.
        Assert.Equal(4, parts["body"].Voxels);
        Assert.Equal([4, 1, 1], parts["body"].Size);
        // Three cells of its own plus the sliver at x = 5, which is also why the arm is two cells
        // wide below.
        Assert.Equal(4, parts["arm"].Voxels);
        Assert.Equal([4, 2, 0], parts["arm"].Offset);
        Assert.Equal([2, 3, 1], parts["arm"].Size);
    }

    /// <summary>
    /// Each drawing breaks one rule: a part in separate pieces, nothing at y = 0, a part with no
    /// chain of contact to the ground, or a part owning no cell. Recolor leaves the leg's cells
    /// with the leg, so the ghost ends up empty. A new entry needs a message fragment specific
    /// enough to tell its reason from the others.
    /// </summary>
    public static TheoryData<string, Action<MonsterSketch>> Broken() => new()
    {
        {
            "in 2 pieces", s =>
            {
                s.Part("leg").Paint(Shape.Box(new P3(0, 0, 0), new P3(1, 3, 1)), Grey);
                s.Part("leg").Paint(Shape.Box(new P3(4, 0, 0), new P3(5, 3, 1)), Grey);
            }
        },
        {
            "leg of sketch is in 2 pieces", s =>
            {
                // Larger than a crumb: a piece cut off is a drawing mistake, not a sliver.
                s.Part("leg").Paint(Shape.Box(new P3(0, 0, 0), new P3(1, 3, 1)), Grey);
                s.Part("leg").Paint(Shape.Box(new P3(4, 0, 0), new P3(5, 3, 1)), Grey);
                // Both pieces have three cells, one above the limit of two, so neither is absorbed
                // and the split is still reported.
                s.AbsorbCrumbs(maxCells: 2);
            }
        },
        {
            "no part on the ground", s => s.Part("cloud").Paint(Shape.Box(new P3(0, 2, 0), new P3(3, 3, 3)), Grey)
        },
        {
            "reach no ground part: hat", s =>
            {
                s.Part("leg").Paint(Shape.Box(new P3(0, 0, 0), new P3(1, 3, 1)), Grey);
                s.Part("hat").Paint(Shape.Box(new P3(4, 5, 0), new P3(6, 6, 1)), Grey);
            }
        },
        {
            "no voxel left", s =>
            {
                s.Part("leg").Paint(Shape.Box(new P3(0, 0, 0), new P3(1, 3, 1)), Grey);
                s.Part("ghost").Paint(Shape.Box(new P3(0, 0, 0), new P3(1, 3, 1)), Grey, PaintMode.Recolor);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_drawing_the_game_could_not_stand_up_is_refused_with_the_reason(string reason, Action<MonsterSketch> draw)
    {
        var refusal = Assert.Throws<InvalidOperationException>(() => MonsterAssembler.Assemble(new Sketch(draw)));
        Assert.Contains(reason, refusal.Message);
    }

    private sealed class Sketch(Action<MonsterSketch> draw, double cellsPerUnit = 1) : IMonsterDesign
    {
        public string Name => "sketch";

        public string DisplayName => "Sketch";

        public int Seed => 1;

        public double VoxelSize => 1;

        public MonsterSketch Draw()
        {
            // The canvas is fixed at 10 by 8 by 4 units, so every callback's coordinates are read
            // against these bounds whatever the cell density.
            var sketch = new MonsterSketch(10, 8, 4, cellsPerUnit);
            draw(sketch);
            return sketch;
        }
    }
}
