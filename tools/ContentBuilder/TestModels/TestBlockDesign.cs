using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.TestModels;

/// <summary>
/// The 48-cell test block of the rendering tests: a rounded cube whose three outer layers are a blue
/// checker and whose core is warm yellow, so any carved hole shows at a glance.
/// </summary>
public sealed class TestBlockDesign : IModelDesign
{
    public const int Size = 48;
    public const int ShellDepth = 3;
    public const int ShellA = 0x2F6FD8;
    public const int ShellB = 0x38B8C8;
    public const int Core = 0xFFC83A;

    public string Path => "test/block48";

    public bool KeepFullSize => true;

    public VoxelCanvas Draw()
    {
        var canvas = new VoxelCanvas(Size, Size, Size);
        var checker = (Paint)((x, y, z) => Palette.Shade(Palette.Hex(((x / 6) + (y / 6) + (z / 6)) % 2 == 0 ? ShellA : ShellB), 0.95 + (0.1 * Noise.Hash(48, x, y, z))));
        canvas.Paint(Shape.RoundedBox(new P3(0, 0, 0), new P3(Size, Size, Size), 4), checker);
        var core = Shape.Box(new P3(ShellDepth, ShellDepth, ShellDepth), new P3(Size - ShellDepth, Size - ShellDepth, Size - ShellDepth));
        canvas.Paint(core, Palette.GradientY(Palette.Hex(Core), Palette.Hex(0xFF8A2A), ShellDepth, Size - ShellDepth, 0.05, 49), PaintMode.Recolor);
        return canvas;
    }
}
