using Halvrick.ContentBuilder.Voxels;
using Halvrick.Monster;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// Where each monster fights from: an origin of every attack kind on the part it belongs to (shells from
/// the top, fire balls from the hands, mines from the chest, spikes from the feet, claps from the arms),
/// set on the front surface of that part, and a clap limb on each arm.
/// </summary>
public static class MonsterAttackLayout
{
    /// <summary>Cells in front of the surface: outside the part, so a shell leaving it does not touch it.</summary>
    public const int FrontGap = 3;

    /// <summary>World height, in metres, at which a clap's striker comes down: where a vehicle meets the monster after the kicker.</summary>
    public const double SlamHeight = 6.5;

    /// <summary>
    /// The least length of a clap limb, in metres. An arm whose top stands little above the slam height (the
    /// crab's claws) would otherwise get a stub that only taps its own front; it reaches out over the lane
    /// instead, coming down at the slam height further ahead of the monster.
    /// </summary>
    public const double MinimumReach = 6.0;

    private static readonly Dictionary<string, (MonsterAttackType Kind, string Part, double Fx, double Fy)[]> Origins = new(StringComparer.Ordinal)
    {
        ["ogre"] =
        [
            (MonsterAttackType.DeathRay, "head", 0.5, 0.6),
            (MonsterAttackType.Barrage, "head", 0.5, 0.75), (MonsterAttackType.Fireball, "arm_left", 0.5, 0.25), (MonsterAttackType.Fireball, "arm_right", 0.5, 0.25),
            (MonsterAttackType.Minefield, "body", 0.5, 0.55), (MonsterAttackType.Spike, "leg_left", 0.5, 0.2), (MonsterAttackType.Spike, "leg_right", 0.5, 0.2),
            (MonsterAttackType.Clap, "arm_left", 0.5, 0.6), (MonsterAttackType.Clap, "arm_right", 0.5, 0.6),
        ],
        ["crab"] =
        [
            (MonsterAttackType.DeathRay, "shell", 0.5, 0.7),
            (MonsterAttackType.Barrage, "shell", 0.5, 0.85), (MonsterAttackType.Fireball, "claw_left", 0.5, 0.5), (MonsterAttackType.Fireball, "claw_right", 0.5, 0.5),
            (MonsterAttackType.Minefield, "head", 0.5, 0.5), (MonsterAttackType.Spike, "leg_left_1", 0.5, 0.3), (MonsterAttackType.Spike, "leg_right_1", 0.5, 0.3),
            (MonsterAttackType.Clap, "claw_left", 0.5, 0.7), (MonsterAttackType.Clap, "claw_right", 0.5, 0.7),
        ],
        ["golem"] =
        [
            (MonsterAttackType.DeathRay, "crystals", 0.5, 0.6),
            (MonsterAttackType.Barrage, "crystals", 0.5, 0.5), (MonsterAttackType.Fireball, "arm_left", 0.5, 0.25), (MonsterAttackType.Fireball, "arm_right", 0.5, 0.25),
            (MonsterAttackType.Minefield, "torso", 0.5, 0.5), (MonsterAttackType.Spike, "leg_left", 0.5, 0.2), (MonsterAttackType.Spike, "leg_right", 0.5, 0.2),
            (MonsterAttackType.Clap, "arm_left", 0.5, 0.6), (MonsterAttackType.Clap, "arm_right", 0.5, 0.6),
        ],

        // The dozer has no clapping arms: it fights from its cabin, its hood, its shovel and its tracks.
        ["dozer"] =
        [
            (MonsterAttackType.DeathRay, "cabin", 0.5, 0.55),
            (MonsterAttackType.Barrage, "cabin", 0.5, 0.95), (MonsterAttackType.Fireball, "shovel", 0.25, 0.8), (MonsterAttackType.Fireball, "shovel", 0.75, 0.8),
            (MonsterAttackType.Minefield, "body", 0.5, 0.85), (MonsterAttackType.Spike, "track_left", 0.5, 0.3), (MonsterAttackType.Spike, "track_right", 0.5, 0.3),
        ],

        // The balloon shoots from its turrets and drops its mines out of the basket; it has no arms to clap with.
        ["balloon"] =
        [
            (MonsterAttackType.Barrage, "turret_left", 0.5, 0.9), (MonsterAttackType.Barrage, "turret_right", 0.5, 0.9),
            (MonsterAttackType.Fireball, "turret_left", 0.5, 0.6), (MonsterAttackType.Fireball, "turret_right", 0.5, 0.6),
            (MonsterAttackType.DeathRay, "turret_left", 0.5, 0.9), (MonsterAttackType.Minefield, "basket", 0.5, 0.3),
        ],
    };

    private static readonly Dictionary<string, (string Left, string Right, string Color)> Arms = new(StringComparer.Ordinal)
    {
        ["ogre"] = ("arm_left", "arm_right", "#5d8c3b"),
        ["crab"] = ("claw_left", "claw_right", "#cf4a2a"),
        ["golem"] = ("arm_left", "arm_right", "#8b9099"),
    };

    /// <summary>Fills the record's origins, limbs and animator from the drawing; a monster without a layout gets none.</summary>
    public static void Apply(Records.MonsterFile file, MonsterSketch sketch)
    {
        if (!Origins.TryGetValue(file.Name, out var origins))
        {
            return;
        }

        var canvas = sketch.Canvas;
        foreach (var (kind, part, fx, fy) in origins)
        {
            var index = Require(sketch, file.Name, part);
            var (x, y, z) = FrontCell(canvas, index, fx, fy);
            file.AttackOrigins.Add(new MonsterAttackOriginRecord { Kind = kind, Part = part, Position = [x + 0.5f, y + 0.5f, z - FrontGap] });
        }

        if (!Arms.TryGetValue(file.Name, out var arms))
        {
            // Wind-ups without limbs: the attacks still wait for their triggers, as every monster's do.
            file.Animator = MonsterAnimatorContent.Create(file.Name);
            return;
        }

        var (left, right, color) = arms;
        var front = canvas.SolidBounds().MinZ;
        foreach (var (name, part) in new[] { (MonsterAnimatorContent.LeftArm, left), (MonsterAnimatorContent.RightArm, right) })
        {
            var box = canvas.SolidBounds(Require(sketch, file.Name, part));

            // Raised over the shoulder at rest; at the bottom of the clap the striker comes down on what
            // presses into the monster's front at a vehicle's height after the kicker.
            // Set in towards the middle, where the vehicle comes, rather than over the arm's own side.
            var armX = (box.MinX + box.MaxX) * 0.5f;
            var pivot = (X: armX + ((canvas.SizeX * 0.5f) - armX) * 0.6f, Y: (float)box.MaxY, Z: (float)box.MinZ - FrontGap);
            var target = (Y: (float)(SlamHeight / file.VoxelSize), Z: front - FrontGap - 6f);
            var dy = target.Y - pivot.Y;
            var dz = target.Z - pivot.Z;
            var least = (float)(MinimumReach / file.VoxelSize);
            if ((dy * dy) + (dz * dz) < least * least)
            {
                dz = -MathF.Sqrt((least * least) - (dy * dy));
            }

            file.ClapArms.Add(new MonsterClapArmRecord
            {
                Name = name,
                Part = part,
                Pivot = [pivot.X, pivot.Y, pivot.Z],
                Reach = MathF.Round(MathF.Sqrt((dy * dy) + (dz * dz))),
                StrikerSize = [26f, 14f, 18f],
                Color = color,
                HitDamage = 0.6f,
                SlamAngle = MathF.Round(MathF.Atan2(dz, dy) * 180f / MathF.PI, 1),
            });
        }

        file.Animator = MonsterAnimatorContent.Create(file.Name, file.ClapArms[0].SlamAngle, file.ClapArms[1].SlamAngle);
    }

    private static int Require(MonsterSketch sketch, string monster, string part)
    {
        var index = sketch.IndexOf(part);
        return index >= 0 ? index : throw new InvalidOperationException($"The attack layout of {monster} names the part {part}, which it does not have.");
    }

    /// <summary>The front-most cell of the part in the column nearest the given fractions of its box.</summary>
    private static (int X, int Y, int Z) FrontCell(VoxelCanvas canvas, int part, double fx, double fy)
    {
        var box = canvas.SolidBounds(part);
        var tx = box.MinX + (fx * (box.SizeX - 1));
        var ty = box.MinY + (fy * (box.SizeY - 1));
        var best = (X: -1, Y: -1, Z: -1);
        var bestDistance = double.MaxValue;
        for (var y = box.MinY; y < box.MaxY; y++)
        {
            for (var x = box.MinX; x < box.MaxX; x++)
            {
                var d = ((x - tx) * (x - tx)) + ((y - ty) * (y - ty));
                if (d >= bestDistance)
                {
                    continue;
                }

                for (var z = box.MinZ; z < box.MaxZ; z++)
                {
                    if (canvas.PartAt(x, y, z) == part)
                    {
                        best = (x, y, z);
                        bestDistance = d;
                        break;
                    }
                }
            }
        }

        return best;
    }
}
