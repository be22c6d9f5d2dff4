/*
 * Validates the vehicle models in the content folder against the catalogue and against their own
 * voxel grids. CatalogueTiers supplies the vehicle ids and tier numbers that drive the theories,
 * Read loads a tier's description and ReadGrid its voxel data. The main test rebuilds each vehicle
 * in an owner array, body parts first and wheels second, so that overlaps, ground contact and
 * socket placement are checked from the cells themselves. Local and Grid convert between cell and
 * local coordinates for those comparisons.
 */
using Halvrick.ContentBuilder;
using Halvrick.ContentBuilder.Records;
using Newtonsoft.Json.Linq;
using VoxelEngine;

namespace Game.Tests.Content;

/// <summary>The committed vehicle models, read back the way the game's template author will read them.</summary>
public sealed class VehicleContentTests
{
    /// <summary>
    /// A null result stops the class in its static initializer, so every test here fails at once
    /// instead of reporting missing files one by one.
    /// </summary>
    private static readonly string Root = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("The tests run outside the checkout; the committed content cannot be found.");

    public static TheoryData<string> Vehicles() => [.. CatalogueTiers().Select(t => t.Id).Distinct()];

    public static TheoryData<string, int> Tiers()
    {
        var data = new TheoryData<string, int>();
        foreach (var (id, tier, _) in CatalogueTiers())
        {
            data.Add(id, tier);
        }

        return data;
    }

    /// <summary>
    /// The check runs both ways: each catalogue tier must have a readable model, and the folder
    /// count must then equal the tier count.
    /// </summary>
    [Fact]
    public void Every_tier_of_the_catalogue_has_a_model_in_the_folder_its_template_is_named_after()
    {
        var tiers = CatalogueTiers();
        Assert.Contains(tiers, t => t.Id == "BigFoot");
        Assert.True(tiers.Select(t => t.Id).Distinct().Count() >= 3);
        foreach (var (id, tier, template) in tiers)
        {
            var vehicle = Read(id, tier);
            // The file states its own id and tier, which must agree with the folder it was read
            // from.
            Assert.Equal((id, tier), (vehicle.Id, vehicle.Tier));
            Assert.True(File.Exists(Path.Combine(Root, "models", template, "vehicle.json")), $"{id} tier {tier}: no model for the template {template}");
        }

        // Counts the folders two levels down, one per vehicle and tier. A model folder left behind
        // after its catalogue entry is removed makes this number too high.
        var folders = Directory.GetDirectories(Path.Combine(Root, "models/vehicles")).SelectMany(Directory.GetDirectories).Count();
        Assert.Equal(tiers.Count, folders);
    }

    [Theory]
    [MemberData(nameof(Tiers))]
    public void A_tiers_parts_read_back_and_its_wheels_and_sockets_lie_on_the_model(string id, int tier)
    {
        var vehicle = Read(id, tier);
        var (sx, sy, sz) = (vehicle.Size[0], vehicle.Size[1], vehicle.Size[2]);
        Assert.InRange(sx, 16, 24);
        Assert.InRange(sy, 12, 20);
        Assert.InRange(sz, 28, 36);
        Assert.Equal(0.15, vehicle.VoxelSize);
        Assert.True(vehicle.Parts.Count >= 2, "the wreck needs more than one piece to throw apart");

        // Body parts at their offsets: none overlaps another, and their mesh objects sit where drawn.
        var owner = new string?[sx, sy, sz];
        var voxels = 0;
        foreach (var part in vehicle.Parts)
        {
            using var grid = ReadGrid(part.Model);
            Assert.Equal(part.Size, new[] { grid.SizeX, grid.SizeY, grid.SizeZ });
            Assert.Equal(part.Voxels, Count(grid));
            // The one-cell shift matches a mesh that is built one cell lower than its grid. For
            // example, a part at offset 2 on an axis with origin 5 has its object at (3 - 5) *
            // voxel size.
            Assert.Equal(Local(vehicle, part.Offset[0] + 1, part.Offset[1] + 1, part.Offset[2] + 1), part.Position);
            Fill(grid, part.Offset[0], part.Offset[1], part.Offset[2], owner, part.Name);
            voxels += part.Voxels;
        }

        // Has to run before the wheels are filled in, because they rest on this very layer.
        for (var x = 0; x < sx; x++)
        {
            for (var z = 0; z < sz; z++)
            {
                Assert.True(owner[x, 0, z] is null, $"the body touches the ground at ({x}, 0, {z})");
            }
        }

        // Wheels: inside the grid, standing on the ground, clear of the body and of each other.
        Assert.True(vehicle.Wheels.Count >= 4);
        Assert.Contains(vehicle.Wheels, w => w.Steers);
        Assert.Contains(vehicle.Wheels, w => !w.Steers);
        foreach (var wheel in vehicle.Wheels)
        {
            var model = vehicle.WheelModels.Single(m => m.Name == wheel.Model);
            using var grid = ReadGrid(model.Model);
            Assert.Equal(model.Voxels, Count(grid));
            // A wheel stands on the ground when its centre is exactly one radius above it.
            Assert.Equal(model.Radius, wheel.Centre[1], 4);
            var centre = Grid(vehicle, wheel.Centre);
            // The lowest corner of the wheel's grid, in cells: a model 2 wide centred at x = 1.5
            // would start at 0.5, one centred at 2 starts at 1.
            var corner = (X: centre.X - (grid.SizeX / 2.0), Y: centre.Y - (grid.SizeY / 2.0), Z: centre.Z - (grid.SizeZ / 2.0));
            Assert.Equal(0, corner.Y, 6);
            // Checked ahead of Fill, which would otherwise fail with an index error that does not
            // name the wheel.
            Assert.True(corner.X >= 0 && corner.Z >= 0 && corner.X + grid.SizeX <= sx && corner.Z + grid.SizeZ <= sz, $"{wheel.Name} sticks out of the model");
            // Rounds before the cast because a cast truncates: 3.9999 would land in cell 3 instead
            // of 4.
            Fill(grid, (int)Math.Round(corner.X), 0, (int)Math.Round(corner.Z), owner, wheel.Name);
            // A model shared by several wheels counts once per wheel, as the vehicle's stored
            // total does.
            voxels += model.Voxels;
        }

        Assert.Equal(voxels, vehicle.Voxels);

        Assert.Equal(["BombBonus", "RocketLauncherBonus"], vehicle.Sockets.Select(s => s.Id).Order());
        foreach (var socket in vehicle.Sockets)
        {
            var c = Grid(vehicle, socket.Centre);
            // Sockets are points rather than cells, so a coordinate equal to the size is allowed:
            // it lies on the outer face of the last cell.
            Assert.True(c.X >= 0 && c.Y >= 0 && c.Z >= 0 && c.X <= sx && c.Y <= sy && c.Z <= sz, $"{socket.Id} lies outside the model");
            Assert.True(OnTheBody(owner, vehicle, c), $"{socket.Id} at ({c.X}, {c.Y}, {c.Z}) is not on the body");
        }

        var bomb = Grid(vehicle, vehicle.Sockets.Single(s => s.Id == "BombBonus").Centre);
        var rockets = Grid(vehicle, vehicle.Sockets.Single(s => s.Id == "RocketLauncherBonus").Centre);
        // Larger z is towards the front and larger y is up, so the two sockets are compared with
        // the middle of the grid on those axes.
        Assert.True(bomb.Z > sz / 2.0, "the bomb hangs at the front, where the monster is met");
        Assert.True(rockets.Y >= sy / 2.0, "the launcher stands up top");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Each_tier_carries_more_voxels_than_the_one_below(string id)
    {
        // Counts cells from the grids rather than relying on the stored totals. Sorting by tier
        // makes the list index equal the tier number, which the failure message uses.
        var counts = CatalogueTiers().Where(t => t.Id == id).OrderBy(t => t.Tier).Select(t => Recount(Read(id, t.Tier))).ToList();

        // Without this a vehicle with a single tier would pass, since the loop below would have
        // nothing to compare.
        Assert.True(counts.Count >= 2, $"{id} has {counts.Count} tiers");
        for (var t = 1; t < counts.Count; t++)
        {
            Assert.True(counts[t] > counts[t - 1], $"{id}: tier {t} has {counts[t]} voxels, tier {t - 1} {counts[t - 1]}");
        }
    }

    /// <summary>
    /// Flattens the catalogue into one entry per tier. The tier number is not stored but is the
    /// zero-based position in the Tiers array, so reordering that array changes which model folder
    /// each entry refers to.
    /// </summary>
    private static List<(string Id, int Tier, string Template)> CatalogueTiers()
    {
        var catalogue = JObject.Parse(File.ReadAllText(Path.Combine(Root, "vehicles/catalogue.json")));
        return [.. catalogue["CarConfigs"]!.SelectMany(c => c["Tiers"]!.Select((t, i) => ((string)c["Id"]!, i, (string)t["Template"]!)))];
    }

    private static VehicleFile Read(string id, int tier) =>
        ContentJson.Read<VehicleFile>(File.ReadAllText(Path.Combine(Root, $"models/vehicles/{id}/tier{tier}/vehicle.json")));

    /// <summary>
    /// Sums the non-empty cells of the parts and of each wheel's model, once per wheel. Each grid
    /// is disposed before the next is loaded.
    /// </summary>
    private static int Recount(VehicleFile vehicle)
    {
        var total = 0;
        foreach (var part in vehicle.Parts)
        {
            using var grid = ReadGrid(part.Model);
            total += Count(grid);
        }

        foreach (var wheel in vehicle.Wheels)
        {
            using var grid = ReadGrid(vehicle.WheelModels.Single(m => m.Name == wheel.Model).Model);
            total += Count(grid);
        }

        return total;
    }

    /// <summary>
    /// Turns cell coordinates into local ones. Rounding to four decimals removes binary noise, so
    /// that a product such as 3 * 0.15 can be compared exactly with the stored position.
    /// </summary>
    private static double[] Local(VehicleFile v, double x, double y, double z) =>
        [Math.Round((x - v.Origin[0]) * v.VoxelSize, 4), Math.Round((y - v.Origin[1]) * v.VoxelSize, 4), Math.Round((z - v.Origin[2]) * v.VoxelSize, 4)];

    /// <summary>
    /// The inverse of Local: with origin 10 and voxel size 0.15, a local 0.45 gives 0.45 / 0.15 +
    /// 10 = 13. The result stays fractional, since wheel centres and sockets may lie between cells.
    /// </summary>
    private static (double X, double Y, double Z) Grid(VehicleFile v, double[] local) =>
        (Math.Round((local[0] / v.VoxelSize) + v.Origin[0], 6), Math.Round((local[1] / v.VoxelSize) + v.Origin[1], 6), Math.Round((local[2] / v.VoxelSize) + v.Origin[2], 6));

    /// <summary>
    /// Copies the non-zero cells of a grid into owner at the given offset and fails on the first
    /// cell already taken. Both names appear in the message, so parts and wheels are registered
    /// under their own names.
    /// </summary>
    private static void Fill(NativeArray3d<int> grid, int ox, int oy, int oz, string?[,,] owner, string name)
    {
        for (var z = 0; z < grid.SizeZ; z++)
        {
            for (var y = 0; y < grid.SizeY; y++)
            {
                for (var x = 0; x < grid.SizeX; x++)
                {
                    if (grid[x, y, z] == 0)
                    {
                        continue;
                    }

                    var (gx, gy, gz) = (x + ox, y + oy, z + oz);
                    Assert.True(owner[gx, gy, gz] is null, $"{name} runs into {owner[gx, gy, gz]} at ({gx}, {gy}, {gz})");
                    owner[gx, gy, gz] = name;
                }
            }
        }
    }

    /// <summary>Within half a cell of a body voxel (not a wheel's).</summary>
    private static bool OnTheBody(string?[,,] owner, VehicleFile vehicle, (double X, double Y, double Z) p)
    {
        // Wheels are in owner too, so a cell counts only if its name belongs to a body part.
        var parts = vehicle.Parts.Select(part => part.Name).ToHashSet();
        // The window covers each cell that can lie within half a cell of the point. At p.X = 5 it
        // tries cells 4 and 5, which touch the point from either side.
        for (var x = (int)Math.Floor(p.X - 1); x <= (int)Math.Floor(p.X + 0.5); x++)
        {
            for (var y = (int)Math.Floor(p.Y - 1); y <= (int)Math.Floor(p.Y + 0.5); y++)
            {
                for (var z = (int)Math.Floor(p.Z - 1); z <= (int)Math.Floor(p.Z + 0.5); z++)
                {
                    // The bounds tests come first because a socket on the outer face makes the
                    // window reach past the array.
                    if (x < 0 || y < 0 || z < 0 || x >= owner.GetLength(0) || y >= owner.GetLength(1) || z >= owner.GetLength(2) || owner[x, y, z] is not { } name || !parts.Contains(name))
                    {
                        continue;
                    }

                    // Distance along one axis from the point to the cell's span [x, x + 1], zero
                    // inside it. For p.X = 5.25, cell 5 gives 0 and cell 6 gives 0.75.
                    var dx = Math.Max(Math.Max(x - p.X, p.X - (x + 1)), 0);
                    var dy = Math.Max(Math.Max(y - p.Y, p.Y - (y + 1)), 0);
                    var dz = Math.Max(Math.Max(z - p.Z, p.Z - (z + 1)), 0);
                    // Compares squares, 0.25 being 0.5 * 0.5, so no root is needed.
                    if ((dx * dx) + (dy * dy) + (dz * dz) <= 0.25)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static int Count(NativeArray3d<int> grid) => grid.ToArray().Count(v => v != 0);

    /// <summary>
    /// Loads a grid from a path relative to the content root, given without its extension. The
    /// caller owns the result and must dispose it; a failed read ends the test with the
    /// deserializer's error.
    /// </summary>
    private static NativeArray3d<int> ReadGrid(string model)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Root, model + ".bytes"));
        Assert.True(NativeArray3dSerializer.TryDeserialize(bytes, out var grid, out var error), $"{model}: {error}");
        return grid;
    }
}
