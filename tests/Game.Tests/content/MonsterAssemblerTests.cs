using Halvrick.ContentBuilder.Monsters;
using Halvrick.ContentBuilder.Voxels;

namespace Game.Tests.Content;

public sealed class MonsterAssemblerTests
{
    private static readonly int Grey = Palette.Hex(0x808080);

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
        Assert.Equal([true, false, false], monster.File.Parts.Select(p => p.IsFixed));
        Assert.Equal([6, 4, 0], parts["arm"].Offset);
        Assert.Equal([2, 1, 2], parts["arm"].Size);
        Assert.Equal(4, parts["arm"].Voxels);
    }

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

    private sealed class Sketch(Action<MonsterSketch> draw) : IMonsterDesign
    {
        public string Name => "sketch";

        public string DisplayName => "Sketch";

        public int Seed => 1;

        public double VoxelSize => 1;

        public MonsterSketch Draw()
        {
            var sketch = new MonsterSketch(10, 8, 4);
            draw(sketch);
            return sketch;
        }
    }
}
