/*
 * Turns a design's drawing into one voxel model per part and the record that describes the
 * monster. Assemble cuts and checks each part, has Links scan the canvas for touching parts, and
 * lets RequireStanding check the support before the record is built. The attack and turret
 * layouts, and a dozer's rig and animator, then fill that record in. A part's index in the sketch
 * also indexes the entries and both sides of the link table, so their order must stay the same.
 */
using Halvrick.ContentBuilder.Records;
using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// Cuts a monster drawing into one cropped record per part and derives the connection graph from the
/// drawing itself: parts touch where their voxels meet face to face, and a part is anchored when it
/// reaches the ground row. A drawing the game could not stand up is refused with the reason.
/// </summary>
public static class MonsterAssembler
{
    public static BuiltMonster Assemble(IMonsterDesign design)
    {
        var sketch = design.Draw();
        var canvas = sketch.Canvas;
        var names = sketch.Parts;
        var parts = new List<BuiltModel>();
        var entries = new List<MonsterPartEntry>();
        for (var p = 0; p < names.Count; p++)
        {
            var box = canvas.SolidBounds(p);
            // A named part can still end up empty, for instance when its cells were carved away by
            // later strokes.
            if (box.IsEmpty)
            {
                throw new InvalidOperationException($"Part {names[p]} of {design.Name} has no voxel left.");
            }

            var cells = canvas.Extract(box, p);
            // Piece coordinates count from the box corner, so the message adds the box minimum: x
            // 2 in a box starting at 10 is reported as canvas x 12.
            var pieces = VoxelPieces.Find(cells, box.SizeX, box.SizeY, box.SizeZ);
            if (pieces.Count != 1)
            {
                // The integrity check would bring such a part down at the first hit.
                var loose = string.Join("; ", pieces.Skip(1).Select(c => $"{c.Cells} cells at ({c.X + box.MinX}, {c.Y + box.MinY}, {c.Z + box.MinZ})"));
                throw new InvalidOperationException($"Part {names[p]} of {design.Name} is in {pieces.Count} pieces; loose: {loose}.");
            }

            var model = new BuiltModel($"models/monsters/{design.Name}/{names[p]}", box.SizeX, box.SizeY, box.SizeZ, cells);
            parts.Add(model);
            // Offset puts the cropped model back in its place on the canvas. A part whose lowest
            // cell is in row 1 is not fixed and has to be held by others.
            entries.Add(new MonsterPartEntry
            {
                Name = names[p],
                Model = model.Path,
                Offset = [box.MinX, box.MinY, box.MinZ],
                Size = [box.SizeX, box.SizeY, box.SizeZ],
                Voxels = model.SolidCount,
                IsFixed = box.MinY == 0,
            });
        }

        var links = Links(canvas, names.Count);
        for (var p = 0; p < names.Count; p++)
        {
            for (var q = 0; q < names.Count; q++)
            {
                if (links[p, q])
                {
                    entries[p].Connections.Add(names[q]);
                }
            }
        }

        RequireStanding(design.Name, entries, links);
        var file = new MonsterFile
        {
            Name = design.Name,
            DisplayName = design.DisplayName,
            Seed = design.Seed,
            VoxelSize = design.VoxelSize,
            Size = [canvas.SizeX, canvas.SizeY, canvas.SizeZ],
            Parts = entries,
        };
        if (design is IDozerDesign dozer)
        {
            file.Dozer = dozer.Rig(sketch);
        }

        // This sets a plain animator for the dozer too, so it has to run before the dozer's own
        // animator replaces it below.
        MonsterAttackLayout.Apply(file, sketch);
        MonsterTurretLayout.Apply(file);
        if (design is IDozerDesign rigged)
        {
            file.Animator = DozerAnimator(rigged, file.Dozer!);
        }

        return new BuiltMonster(file, parts);
    }

    /// <summary>
    /// Takes the first two pivots by position, so the rig needs at least two and their order
    /// matters.
    /// </summary>
    private static Engine.Animation.AnimatorController DozerAnimator(IDozerDesign design, Halvrick.Monster.DozerRigRecord rig) =>
        Halvrick.Monster.DozerAnimatorContent.Create(
            design.Name,
            Halvrick.Monster.DozerRig.PathOf(rig, rig.Pivots[0].Name),
            Halvrick.Monster.DozerRig.PathOf(rig, rig.Pivots[1].Name),
            [.. rig.Legs.Select(l => Halvrick.Monster.DozerRig.LegPath(rig, l.Name))],
            design.MechLift,
            design.ShovelUpAngle,
            rig.TransformDuration,
            0.6f);

    /// <summary>
    /// Looking only at the next cell along each axis meets every pair of neighbours once. At the
    /// canvas edge this asks for a coordinate one past the end, which PartAt has to accept.
    /// </summary>
    private static bool[,] Links(VoxelCanvas canvas, int partCount)
    {
        var links = new bool[partCount, partCount];
        for (var z = 0; z < canvas.SizeZ; z++)
        {
            for (var y = 0; y < canvas.SizeY; y++)
            {
                for (var x = 0; x < canvas.SizeX; x++)
                {
                    var a = canvas.PartAt(x, y, z);
                    if (a == VoxelCanvas.NoPart)
                    {
                        continue;
                    }

                    Link(links, a, canvas.PartAt(x + 1, y, z));
                    Link(links, a, canvas.PartAt(x, y + 1, z));
                    Link(links, a, canvas.PartAt(x, y, z + 1));
                }
            }
        }

        return links;
    }

    /// <summary>
    /// Writes both directions, so touching parts list each other; the diagonal stays false and no
    /// part connects to itself.
    /// </summary>
    private static void Link(bool[,] links, int a, int b)
    {
        if (b != VoxelCanvas.NoPart && b != a)
        {
            links[a, b] = true;
            links[b, a] = true;
        }
    }

    /// <summary>
    /// Spreads out from the ground parts: with only a leg on the ground, the body touching it is
    /// reached first, then the head touching the body.
    /// </summary>
    private static void RequireStanding(string monster, List<MonsterPartEntry> entries, bool[,] links)
    {
        var reached = new bool[entries.Count];
        var queue = new Queue<int>();
        for (var p = 0; p < entries.Count; p++)
        {
            if (entries[p].IsFixed)
            {
                reached[p] = true;
                queue.Enqueue(p);
            }
        }

        if (queue.Count == 0)
        {
            throw new InvalidOperationException($"{monster} has no part on the ground.");
        }

        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            for (var q = 0; q < entries.Count; q++)
            {
                if (links[p, q] && !reached[q])
                {
                    // Marking on entry to the queue lets each part in once, so rings of touching
                    // parts still end.
                    reached[q] = true;
                    queue.Enqueue(q);
                }
            }
        }

        var floating = entries.Where((_, i) => !reached[i]).Select(e => e.Name).ToArray();
        if (floating.Length > 0)
        {
            throw new InvalidOperationException($"{monster} has parts that reach no ground part: {string.Join(", ", floating)}.");
        }
    }
}
