/*
 * Turns a design's sketch of one tier into model records and a VehicleFile that describes them,
 * working in cells until Local scales the positions. Assemble handles the body's parts first, then
 * the wheel models, the placed wheels and the sockets, and throws InvalidOperationException at the
 * first rule broken, so no partial vehicle is returned. PlaceWheel and RequireMounted do the
 * checks against the grid. The canvas holds the body alone; wheels are marked in a separate
 * occupied array, which lets a clash name what was hit.
 */
using Halvrick.ContentBuilder.Records;
using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>
/// Cuts a vehicle tier's drawing into one cropped record per part, keeps each wheel model whole, and
/// works out the local positions the game places them at. A drawing the game could not drive is refused
/// with the reason: a part in pieces, a body that floats or scrapes the ground, a wheel that clips the
/// body or misses the ground, a socket in the air or missing.
/// </summary>
public static class VehicleAssembler
{
    public const int MinimumWheels = 4;

    public static BuiltVehicle Assemble(IVehicleDesign design, int tier)
    {
        var sketch = design.Draw(tier);
        var name = $"{design.Id} tier {tier}";
        var canvas = sketch.Canvas;
        var s = design.VoxelSize;
        // The origin is the middle of the grid's floor: a grid 18 wide and 30 long has it at (9,
        // 0, 15).
        var origin = new P3(canvas.SizeX / 2.0, 0, canvas.SizeZ / 2.0);
        var folder = $"models/vehicles/{design.Id}/tier{tier}";
        var records = new List<BuiltModel>();
        var file = new VehicleFile
        {
            Id = design.Id,
            Tier = tier,
            Seed = design.Seed,
            VoxelSize = s,
            Size = [canvas.SizeX, canvas.SizeY, canvas.SizeZ],
            Origin = [origin.X, origin.Y, origin.Z],
        };

        for (var p = 0; p < sketch.Parts.Count; p++)
        {
            var part = sketch.Parts[p];
            var box = canvas.SolidBounds(p);
            if (box.IsEmpty)
            {
                throw new InvalidOperationException($"Part {part} of {name} has no voxel left.");
            }

            var cells = canvas.Extract(box, p);
            var pieces = VoxelPieces.Find(cells, box.SizeX, box.SizeY, box.SizeZ);
            if (pieces.Count != 1)
            {
                // A loose bit would hang in the air beside its cluster once the cluster is carved or thrown.
                var loose = string.Join("; ", pieces.Skip(1).Select(c => $"{c.Cells} cells at ({c.X + box.MinX}, {c.Y + box.MinY}, {c.Z + box.MinZ})"));
                throw new InvalidOperationException($"Part {part} of {name} is in {pieces.Count} pieces; loose: {loose}.");
            }

            var model = new BuiltModel($"{folder}/{part}", box.SizeX, box.SizeY, box.SizeZ, cells);
            records.Add(model);
            // Offset is the box's corner in cells, Position the scaled point one cell further in
            // on each axis, the same shift MeshOffset uses below. A box starting at x 1 in a grid
            // 18 wide, with cells of 0.15, gets (2 - 9) * 0.15 = -1.05.
            file.Parts.Add(new VehiclePartEntry
            {
                Name = part,
                Model = model.Path,
                Offset = [box.MinX, box.MinY, box.MinZ],
                Size = [box.SizeX, box.SizeY, box.SizeZ],
                Voxels = model.SolidCount,
                Position = Local(new P3(box.MinX + 1, box.MinY + 1, box.MinZ + 1), origin, s),
            });
        }

        var body = canvas.SolidBounds();
        if (body.IsEmpty)
        {
            throw new InvalidOperationException($"{name} has no body.");
        }

        // Whole parts do not make a whole body, since two of them may not touch, so the cells of
        // all parts are searched together.
        var bodyPieces = VoxelPieces.Count(canvas.Cells, canvas.SizeX, canvas.SizeY, canvas.SizeZ);
        if (bodyPieces != 1)
        {
            throw new InvalidOperationException($"The body of {name} is in {bodyPieces} pieces: its parts must hold together.");
        }

        if (body.MinY < 1)
        {
            throw new InvalidOperationException($"The body of {name} reaches the ground; it needs at least one cell of clearance.");
        }

        // Starts with the solid body cells; PlaceWheel adds each wheel, so wheels are checked
        // against the body and against each other.
        var occupied = new bool[canvas.Cells.Length];
        for (var i = 0; i < occupied.Length; i++)
        {
            occupied[i] = canvas.Cells[i] != 0;
        }

        var wheelModels = new Dictionary<string, BuiltModel>();
        foreach (var (wheelName, wheel) in sketch.WheelModels)
        {
            var solid = wheel.SolidBounds();
            // Placement and radius take the centre of the grid as the axle, so the tyre must reach
            // all four edges in height and length. The width is not held to this.
            if (solid.IsEmpty || solid.MinY != 0 || solid.MaxY != wheel.SizeY || solid.MinZ != 0 || solid.MaxZ != wheel.SizeZ)
            {
                throw new InvalidOperationException($"Wheel model {wheelName} of {name} does not fill its grid's height and length: its centre would not be its axle.");
            }

            // Unlike a part, a wheel is extracted with its full grid, since cropping could move
            // its centre.
            var model = new BuiltModel($"{folder}/{wheelName}", wheel.SizeX, wheel.SizeY, wheel.SizeZ, wheel.Extract(wheel.Bounds));
            if (VoxelPieces.Count(model.Cells, model.SizeX, model.SizeY, model.SizeZ) != 1)
            {
                throw new InvalidOperationException($"Wheel model {wheelName} of {name} is in several pieces.");
            }

            wheelModels.Add(wheelName, model);
            records.Add(model);
            // MeshOffset is measured from the wheel's own centre. A wheel 4 wide and 8 high, with
            // cells of 0.15, gets a radius of 0.6 and an offset of -0.15 across and -0.45 up and
            // along.
            file.WheelModels.Add(new VehicleWheelModelEntry
            {
                Name = wheelName,
                Model = model.Path,
                Size = [wheel.SizeX, wheel.SizeY, wheel.SizeZ],
                Voxels = model.SolidCount,
                Radius = Round(wheel.SizeY / 2.0 * s),
                MeshOffset = Local(new P3(1 - (wheel.SizeX / 2.0), 1 - (wheel.SizeY / 2.0), 1 - (wheel.SizeZ / 2.0)), default, s),
            });
        }

        if (sketch.Wheels.Count < MinimumWheels)
        {
            throw new InvalidOperationException($"{name} has {sketch.Wheels.Count} wheels; it needs at least {MinimumWheels}.");
        }

        var bounds = body;
        foreach (var wheel in sketch.Wheels)
        {
            if (file.Wheels.Any(w => w.Name == wheel.Name))
            {
                throw new InvalidOperationException($"{name} has two wheels named {wheel.Name}.");
            }

            if (!wheelModels.TryGetValue(wheel.Model, out var model))
            {
                throw new InvalidOperationException($"Wheel {wheel.Name} of {name} shows the unknown model {wheel.Model}.");
            }

            // The body's box grows by each wheel's whole grid box, hub spike included.
            bounds = bounds.Union(PlaceWheel(name, wheel, model, canvas, occupied));
            file.Wheels.Add(new VehicleWheelEntry { Name = wheel.Name, Model = wheel.Model, Centre = Local(wheel.Centre, origin, s), Steers = wheel.Steers });
            // Counted per placed wheel, so a model shown by two wheels counts twice.
            file.Voxels += model.SolidCount;
        }

        var unused = wheelModels.Keys.Where(m => sketch.Wheels.All(w => w.Model != m)).ToList();
        if (unused.Count > 0)
        {
            throw new InvalidOperationException($"{name} draws wheel models no wheel shows: {string.Join(", ", unused)}.");
        }

        // Runs over the enum, so a new SocketId value makes a design fail until it places that
        // socket.
        foreach (var id in Enum.GetValues<SocketId>())
        {
            var sockets = sketch.Sockets.Where(k => k.Id == id).ToList();
            if (sockets.Count != 1)
            {
                throw new InvalidOperationException($"{name} has {sockets.Count} sockets {id}; it needs exactly one.");
            }

            RequireMounted(name, sockets[0], canvas);
            file.Sockets.Add(new VehicleSocketEntry
            {
                Id = id.ToString(),
                Centre = Local(sockets[0].Centre, origin, s),
                Rotation = [sockets[0].Rotation.X, sockets[0].Rotation.Y, sockets[0].Rotation.Z],
            });
        }

        file.Voxels += file.Parts.Sum(p => p.Voxels);
        // The upper corner is excluded as a cell, which makes it the outer face of the last one:
        // in a grid 18 wide with cells of 0.15, x from 0 to 18 becomes -1.35 to 1.35.
        file.BoundsMin = Local(new P3(bounds.MinX, bounds.MinY, bounds.MinZ), origin, s);
        file.BoundsMax = Local(new P3(bounds.MaxX, bounds.MaxY, bounds.MaxZ), origin, s);
        return new BuiltVehicle(file, records);
    }

    /// <summary>Marks the wheel's cells taken and returns its box in the vehicle's grid.</summary>
    private static CellBox PlaceWheel(string name, WheelPlacement wheel, BuiltModel model, VoxelCanvas canvas, bool[] occupied)
    {
        // A centre at (2, 4, 5) with a 4 by 8 by 8 model gives the corner (0, 0, 1). An odd size
        // needs a centre ending in .5.
        var minX = wheel.Centre.X - (model.SizeX / 2.0);
        var minY = wheel.Centre.Y - (model.SizeY / 2.0);
        var minZ = wheel.Centre.Z - (model.SizeZ / 2.0);
        if (!IsWhole(minX) || !IsWhole(minY) || !IsWhole(minZ))
        {
            throw new InvalidOperationException($"Wheel {wheel.Name} of {name} is off the grid: its corner falls at ({minX}, {minY}, {minZ}).");
        }

        var box = new CellBox((int)minX, (int)minY, (int)minZ, (int)minX + model.SizeX, (int)minY + model.SizeY, (int)minZ + model.SizeZ);
        // A box that sticks out is changed by the intersection. The check must come before the
        // loops, which turn the box's cells into canvas indices.
        if (box.Intersect(canvas.Bounds) != box)
        {
            throw new InvalidOperationException($"Wheel {wheel.Name} of {name} sticks out of the vehicle's grid.");
        }

        if (box.MinY != 0)
        {
            throw new InvalidOperationException($"Wheel {wheel.Name} of {name} does not stand on the ground: its bottom is at {box.MinY}.");
        }

        // Steps through the model's cells with x fastest, then y, then z, and must advance on
        // empty cells too; the nesting of the loops has to match.
        var n = 0;
        for (var z = box.MinZ; z < box.MaxZ; z++)
        {
            for (var y = box.MinY; y < box.MaxY; y++)
            {
                for (var x = box.MinX; x < box.MaxX; x++)
                {
                    if (model.Cells[n++] == 0)
                    {
                        continue;
                    }

                    var i = canvas.Index(x, y, z);
                    if (occupied[i])
                    {
                        // The canvas still holds only the body, so a taken cell that is empty
                        // there belongs to an earlier wheel.
                        var what = canvas.Cells[i] != 0 ? "the body" : "another wheel";
                        throw new InvalidOperationException($"Wheel {wheel.Name} of {name} runs into {what} at ({x}, {y}, {z}).");
                    }

                    occupied[i] = true;
                }
            }
        }

        return box;
    }

    /// <summary>A socket must sit on the body: within half a cell of a solid cell of it.</summary>
    private static void RequireMounted(string name, SocketPlacement socket, VoxelCanvas canvas)
    {
        var c = socket.Centre;
        // A socket is a point, not a cell, so lying exactly on an upper face is allowed.
        if (c.X < 0 || c.Y < 0 || c.Z < 0 || c.X > canvas.SizeX || c.Y > canvas.SizeY || c.Z > canvas.SizeZ)
        {
            throw new InvalidOperationException($"Socket {socket.Id} of {name} lies outside the vehicle's grid.");
        }

        // The ranges take in each cell that can be within half a cell on that axis, and sometimes
        // one more: 5 gives cells 4 and 5, while 5.7 gives 4 to 6, where cell 4 is 0.7 away and
        // fails the distance test.
        for (var z = (int)Math.Floor(c.Z - 1); z <= (int)Math.Floor(c.Z + 0.5); z++)
        {
            for (var y = (int)Math.Floor(c.Y - 1); y <= (int)Math.Floor(c.Y + 0.5); y++)
            {
                for (var x = (int)Math.Floor(c.X - 1); x <= (int)Math.Floor(c.X + 0.5); x++)
                {
                    if (canvas[x, y, z] != 0 && DistanceToCell(c, x, y, z) <= 0.5)
                    {
                        return;
                    }
                }
            }
        }

        throw new InvalidOperationException($"Socket {socket.Id} of {name} is not on the body: no solid cell within half a cell of ({c.X}, {c.Y}, {c.Z}).");
    }

    /// <summary>
    /// On each axis the gap is positive outside the cell and clamped to 0 inside it, so a point
    /// within the cell or on its face has distance 0.
    /// </summary>
    private static double DistanceToCell(P3 p, int x, int y, int z)
    {
        var dx = Math.Max(Math.Max(x - p.X, p.X - (x + 1)), 0.0);
        var dy = Math.Max(Math.Max(y - p.Y, p.Y - (y + 1)), 0.0);
        var dz = Math.Max(Math.Max(z - p.Z, p.Z - (z + 1)), 0.0);
        return Math.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
    }

    private static bool IsWhole(double value) => Math.Abs(value - Math.Round(value)) < 1e-9;

    /// <summary>
    /// The origin is subtracted before scaling, so both points must be given in cells.
    /// </summary>
    private static double[] Local(P3 grid, P3 origin, double voxelSize) =>
        [Round((grid.X - origin.X) * voxelSize), Round((grid.Y - origin.Y) * voxelSize), Round((grid.Z - origin.Z) * voxelSize)];

    // Four places keep the JSON readable and free of binary fractions such as 0.30000000000000004.
    private static double Round(double value) => Math.Round(value, 4, MidpointRounding.AwayFromZero) + 0.0;
}
