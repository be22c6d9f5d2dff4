using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>
/// The drawing of one vehicle tier: the body in one canvas whose cells each go into a named part (the
/// clusters the game carves and throws apart), the wheel models, where each wheel sits and the sockets.
/// The vehicle faces +z with y up; wheels stand on y = 0.
/// </summary>
public sealed class VehicleSketch(int sizeX, int sizeY, int sizeZ)
{
    private readonly List<string> _parts = [];
    private readonly Dictionary<string, VoxelCanvas> _wheelModels = [];
    private readonly List<WheelPlacement> _wheels = [];
    private readonly List<SocketPlacement> _sockets = [];

    public VoxelCanvas Canvas { get; } = new(sizeX, sizeY, sizeZ);

    public IReadOnlyList<string> Parts => _parts;

    public IReadOnlyDictionary<string, VoxelCanvas> WheelModels => _wheelModels;

    public IReadOnlyList<WheelPlacement> Wheels => _wheels;

    public IReadOnlyList<SocketPlacement> Sockets => _sockets;

    /// <summary>Paints from now on go into part <paramref name="name"/>, made on first use.</summary>
    public VehicleSketch Part(string name)
    {
        var index = _parts.IndexOf(name);
        if (index < 0)
        {
            index = _parts.Count;
            _parts.Add(name);
        }

        Canvas.Part = index;
        return this;
    }

    public void Paint(Shape shape, Paint paint, PaintMode mode = PaintMode.Replace) => Canvas.Paint(shape, paint, mode);

    public void Paint(Shape shape, int voxel, PaintMode mode = PaintMode.Replace) => Canvas.Paint(shape, voxel, mode);

    public void Carve(Shape shape) => Canvas.Carve(shape);

    /// <summary>A wheel model, kept at its full drawn size: its centre is the centre of its grid.</summary>
    public void WheelModel(string name, VoxelCanvas wheel) => _wheelModels.Add(name, wheel);

    public void Wheel(string name, string model, P3 centre, bool steers) => _wheels.Add(new WheelPlacement(name, model, centre, steers));

    /// <summary>
    /// Cuts wheel arches out of what is drawn so far: around each placed wheel, over its width, out to
    /// <paramref name="clearance"/> cells beyond its tread, so the wheel turns without touching the body.
    /// </summary>
    public void CarveWheelWells(double clearance)
    {
        foreach (var wheel in _wheels)
        {
            var model = _wheelModels[wheel.Model];
            var left = wheel.Centre.X - (model.SizeX / 2.0);
            Carve(Shape.CylinderX(wheel.Centre.Y, wheel.Centre.Z, (model.SizeY / 2.0) + clearance, left, left + model.SizeX));
        }
    }

    /// <summary>The height just above the top solid cell of the column at (<paramref name="x"/>, <paramref name="z"/>): where something put on top rests.</summary>
    public int SurfaceY(double x, double z)
    {
        var cx = (int)Math.Floor(x);
        var cz = (int)Math.Floor(z);
        for (var y = Canvas.SizeY - 1; y >= 0; y--)
        {
            if (Canvas[cx, y, cz] != 0)
            {
                return y + 1;
            }
        }

        throw new InvalidOperationException($"Nothing is drawn in the column at ({cx}, {cz}).");
    }

    public void Socket(SocketId id, P3 centre, P3 rotation = default) => _sockets.Add(new SocketPlacement(id, centre, rotation));
}
