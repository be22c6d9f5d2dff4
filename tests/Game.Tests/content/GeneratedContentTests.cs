/*
 * Checks the committed voxel content on disk, without running the game. One test compares it byte
 * for byte with a fresh run of the generator; the others decode the records and hold them against
 * the JSON that describes them, so a wrong size, voxel count or part link shows up as a failed
 * assertion. The monster folders supply the names for the theories, which read each monster's
 * description and then decode its parts. The tests share only the read-only content root and write
 * nothing, so they can run in any order.
 */
using Halvrick.ContentBuilder;
using Halvrick.ContentBuilder.Records;
using VoxelEngine;

namespace Game.Tests.Content;

public sealed class GeneratedContentTests
{
    /// <summary>
    /// A throw here surfaces as a type initialisation error, so no test of the class can run
    /// without the content folder.
    /// </summary>
    private static readonly string Root = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("The tests run outside the checkout; the committed content cannot be found.");

    [Fact]
    public void The_builder_reproduces_the_committed_models_byte_for_byte()
    {
        var generated = ContentGenerator.Generate();

        // Compares the paths in sequence, so a missing, stale or differently ordered file fails
        // here, before the next line tries to read a generated path that is not on disk.
        Assert.Equal(generated.Select(f => f.Path), ContentFolder.ExistingModelFiles(Root));
        // Collects the differing paths instead of stopping at the first, so one failure lists them
        // all.
        var differing = generated.Where(f => !File.ReadAllBytes(Path.Combine(Root, f.Path)).AsSpan().SequenceEqual(f.Bytes)).Select(f => f.Path).ToList();
        Assert.True(differing.Count == 0, "Regenerate with `dotnet run --project tools/ContentBuilder`; these differ: " + string.Join(", ", differing));
    }

    [Fact]
    public void Every_indexed_model_is_a_compressed_voxel_record_of_its_listed_size_and_voxel_count()
    {
        var index = ContentJson.Read<List<ModelIndexEntry>>(File.ReadAllText(Path.Combine(Root, "models/index.json")));

        Assert.Contains(index, e => e.Path == "models/test/block48" && e.Size.SequenceEqual([48, 48, 48]));
        Assert.Contains(index, e => e.Path.StartsWith("models/props/rock", StringComparison.Ordinal));
        Assert.Contains(index, e => e.Path.StartsWith("models/props/crate", StringComparison.Ordinal));
        // Only models under the vehicles folder carry a voxel size of their own, 0.15; for the
        // rest the index must leave it null.
        Assert.All(index, e => Assert.Equal(e.Path.StartsWith("models/vehicles/", StringComparison.Ordinal) ? 0.15 : null, e.VoxelSize));
        foreach (var entry in index)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Root, entry.Path + ".bytes"));
            Assert.Equal(1, bytes[0]);
            using var grid = ReadGrid(entry.Path);
            Assert.Equal(entry.Size, new[] { grid.SizeX, grid.SizeY, grid.SizeZ });
            Assert.Equal(entry.Voxels, grid.ToArray().Count(v => v != 0));
            // Needed beside the count comparison, which an empty grid listed with 0 voxels would
            // also pass.
            Assert.True(entry.Voxels > 0, entry.Path);
        }
    }

    [Fact]
    public void The_test_block_is_a_full_48_cube_whose_core_differs_from_its_shell()
    {
        using var grid = ReadGrid("models/test/block48");

        var centre = Utilities.VoxelColor(grid[24, 24, 24]);
        var face = Utilities.VoxelColor(grid[24, 24, 0]);
        Assert.True(centre.R > 200 && centre.B < 100, $"core {centre}");
        Assert.True(face.B > 150 && face.R < 100, $"shell {face}");
        // The corner must be empty while the middles of two faces are filled, so "full" in the
        // test's name does not include the corners.
        Assert.Equal(0, grid[0, 0, 0]);
        Assert.NotEqual(0, grid[0, 24, 24]);
        Assert.NotEqual(0, grid[24, 47, 24]);
    }

    /// <summary>
    /// Takes the cases from the folders, so a new monster folder is tested without a change here.
    /// </summary>
    public static TheoryData<string> Monsters() => [.. MonsterNames()];

    [Fact]
    public void There_are_at_least_three_monsters_of_several_parts()
    {
        var monsters = MonsterNames();
        Assert.True(monsters.Count >= 3, string.Join(", ", monsters));
        Assert.All(monsters, m => Assert.True(ReadMonster(m).Parts.Count >= 5, m));
    }

    [Theory]
    [MemberData(nameof(Monsters))]
    public void A_monsters_connection_graph_matches_its_parts_as_they_lie(string name)
    {
        var monster = ReadMonster(name);
        var parts = monster.Parts;
        Assert.Equal(name, monster.Name);
        // The connection graph refers to parts by name, so two parts sharing one would make its
        // links ambiguous.
        Assert.Equal(parts.Count, parts.Select(p => p.Name).Distinct().Count());

        // Place every part's record at its offset: parts must not overlap, and the graph must say
        // exactly which parts meet face to face and which reach the ground.
        var owner = new int[monster.Size[0], monster.Size[1], monster.Size[2]];
        for (var p = 0; p < parts.Count; p++)
        {
            using var grid = ReadGrid(parts[p].Model);
            Assert.Equal(parts[p].Size, new[] { grid.SizeX, grid.SizeY, grid.SizeZ });
            Assert.Equal(parts[p].Voxels, grid.ToArray().Count(v => v != 0));
            Assert.True(Pieces(grid) == 1, $"{parts[p].Name} is in {Pieces(grid)} pieces");
            var grounded = false;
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

                        // Moves the voxel from the part's own coordinates into the monster's; a
                        // part reaching outside the monster's size fails with an index error at
                        // the next line.
                        int gx = x + parts[p].Offset[0], gy = y + parts[p].Offset[1], gz = z + parts[p].Offset[2];
                        // The message is built even when the assertion holds. An unowned cell then
                        // gives 0 - 1 = -1, which the clamp turns into a valid index.
                        Assert.True(owner[gx, gy, gz] == 0, $"{parts[p].Name} overlaps {parts[Math.Max(0, owner[gx, gy, gz] - 1)].Name}");
                        // Stores the part's index plus one, since 0 marks a free cell: part 0
                        // writes 1, and readers subtract one again.
                        owner[gx, gy, gz] = p + 1;
                        grounded |= gy == 0;
                    }
                }
            }

            // Fails both ways: for a part on the ground that is not fixed, and for a fixed one
            // with no voxel at height 0.
            Assert.True(grounded == parts[p].IsFixed, $"{parts[p].Name}: on the ground {grounded}, anchored {parts[p].IsFixed}");
        }

        var touching = new HashSet<(string, string)>();
        for (var x = 0; x < monster.Size[0]; x++)
        {
            for (var y = 0; y < monster.Size[1]; y++)
            {
                for (var z = 0; z < monster.Size[2]; z++)
                {
                    // Looking only in the positive directions meets each pair of neighbouring
                    // cells once: cells at x = 3 and x = 4 are compared from 3. Both directions of
                    // the link are added below to make up for it.
                    foreach (var (nx, ny, nz) in new[] { (x + 1, y, z), (x, y + 1, z), (x, y, z + 1) })
                    {
                        // The bounds must be tested before the neighbour's owner is read, as the
                        // last cell on each axis has none.
                        if (nx < monster.Size[0] && ny < monster.Size[1] && nz < monster.Size[2] && owner[x, y, z] != 0 && owner[nx, ny, nz] != 0 && owner[x, y, z] != owner[nx, ny, nz])
                        {
                            touching.Add((parts[owner[x, y, z] - 1].Name, parts[owner[nx, ny, nz] - 1].Name));
                            touching.Add((parts[owner[nx, ny, nz] - 1].Name, parts[owner[x, y, z] - 1].Name));
                        }
                    }
                }
            }
        }

        var listed = parts.SelectMany(p => p.Connections.Select(c => (p.Name, c))).ToList();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // Sorting both sides leaves only the content to compare: a link listed without contact
        // fails, and so does a contact not listed.
        Assert.Equal(touching.Order(), listed.Order());
        Assert.All(listed, link => Assert.Contains((link.c, link.Name), listed));

        Assert.Contains(parts, p => p.IsFixed);
        var reached = parts.Where(p => p.IsFixed).Select(p => p.Name).ToHashSet();
        // Spreads from the fixed parts along the links until a pass adds nothing. With a fixed and
        // links a-b and b-c, b and c are reached, and a further pass that adds no name ends the
        // loop.
        for (var grown = true; grown;)
        {
            grown = listed.Where(l => reached.Contains(l.Name)).Aggregate(false, (any, l) => reached.Add(l.c) | any);
        }

        Assert.Equal(parts.Select(p => p.Name).Order(), reached.Order());
    }

    [Theory]
    [MemberData(nameof(Monsters))]
    public void A_monsters_head_carries_a_face_of_light_and_dark_voxels(string name)
    {
        // The dozer wears its face on its hull (headlights for eyes, the grille for a grin), the balloon on its envelope.
        var head = ReadMonster(name).Parts.Single(p => p.Name == (name switch { "dozer" => "body", "balloon" => "envelope", _ => "head" }));
        using var grid = ReadGrid(head.Model);
        var colours = grid.ToArray().Where(v => v != 0).Select(Utilities.VoxelColor).ToList();

        Assert.Contains(colours, c => c.R >= 200 && c.G >= 200 && c.B >= 190);
        Assert.Contains(colours, c => c.R <= 70 && c.G <= 70 && c.B <= 70);
    }

    /// <summary>
    /// The file system promises no order for directories, so the names are sorted ordinally to keep
    /// the cases stable between machines.
    /// </summary>
    private static List<string> MonsterNames() =>
        [.. Directory.GetDirectories(Path.Combine(Root, "models/monsters")).Select(d => Path.GetFileName(d)).Order(StringComparer.Ordinal)];

    private static MonsterFile ReadMonster(string name) =>
        ContentJson.Read<MonsterFile>(File.ReadAllText(Path.Combine(Root, $"models/monsters/{name}/monster.json")));

    /// <summary>
    /// The caller owns the returned grid and must dispose it.
    /// </summary>
    private static NativeArray3d<int> ReadGrid(string model)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Root, model + ".bytes"));
        Assert.True(NativeArray3dSerializer.TryDeserialize(bytes, out var grid, out var error), $"{model}: {error}");
        return grid;
    }

    /// <summary>
    /// Counts groups of filled voxels joined face to face; voxels touching only at an edge or
    /// corner are separate pieces, and an empty grid gives 0.
    /// </summary>
    private static int Pieces(NativeArray3d<int> grid)
    {
        var seen = new bool[grid.Length];
        var pieces = 0;
        for (var start = 0; start < grid.Length; start++)
        {
            if (grid.NativeArray[start] == 0 || seen[start])
            {
                continue;
            }

            pieces++;
            var stack = new Stack<(int X, int Y, int Z)>();
            // Turns the flat index back into coordinates, x running fastest, then y, then z. In a
            // grid 4 wide and 3 high, index 17 becomes (1, 1, 1), as 1 + 1·4 + 1·12 = 17.
            stack.Push((start % grid.SizeX, start / grid.SizeX % grid.SizeY, start / (grid.SizeX * grid.SizeY)));
            seen[start] = true;
            while (stack.TryPop(out var c))
            {
                foreach (var (x, y, z) in new[] { (c.X + 1, c.Y, c.Z), (c.X - 1, c.Y, c.Z), (c.X, c.Y + 1, c.Z), (c.X, c.Y - 1, c.Z), (c.X, c.Y, c.Z + 1), (c.X, c.Y, c.Z - 1) })
                {
                    if (grid.IsCoordsValid(x, y, z) && grid[x, y, z] != 0 && !seen[grid.CoordToIndex(x, y, z)])
                    {
                        // Marked when pushed, not when popped, so a voxel with several filled
                        // neighbours enters the stack once.
                        seen[grid.CoordToIndex(x, y, z)] = true;
                        stack.Push((x, y, z));
                    }
                }
            }
        }

        return pieces;
    }
}
