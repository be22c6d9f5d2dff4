/*
 * Two tests fire the bonuses and a turret's guns in a booted game and judge them twice: by game
 * state, such as voxel counts and shell positions, and by pixels in captured frames. HoldCamera
 * has to come before the first capture, because ChangedAround compares two frames pixel by pixel
 * and a camera that moved between them would count as change. FrontOf picks the point on the
 * monster where the camera looks and the bomb goes off. The first test runs the salvo to its end
 * before the bomb, so that each has its own frame and voxel count to be measured against.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;

namespace Game.Tests.UI;

/// <summary>
/// What the bonuses and the weapons do, seen in the real game on the test window from a camera held still in
/// front of the first level's monster: the bomb's crater, a rocket salvo striking the monster's aim point, the
/// top armoured tier's turret sending its tracer shells at a target. The pictures are kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BonusFireDisplayTests(DisplayFixture fixture) : IDisposable
{
    /// <summary>
    /// A channel has to differ by more than this to count: 100 against 124 is unchanged, 100
    /// against 125 is changed. Small shifts in shade therefore stay out of the counts.
    /// </summary>
    private const int ChangedChannel = 24;

    /// <summary>
    /// xUnit builds a new instance for each test, so the two tests never share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-bonus-fire-").FullName;

    /// <summary>
    /// Recursive, because a plain delete throws when the folder still holds files.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_bomb_blows_a_crater_in_the_monster_and_a_rocket_salvo_strikes_its_aim_point()
    {
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window, _folder);
            var game = booted.Game;
            var root = game.Project.Container;
            var level = root.Resolve<LevelChanger>().CurrentLevel!;
            var monster = level.Monster!;
            var body = monster.Parts.MaxBy(p => p.VoxelsCount)!;
            // A level without a set start position falls back to where the monster stands now.
            var ground = level.Info.MonsterStartPosition?.Position ?? monster.Transform.Position;
            var front = FrontOf(body);
            // FrontOf gives the lowest z of the part, so the camera stands on the negative z side,
            // 26 units before the face and 2 above the point.
            var camera = HoldCamera(game, front + new Vector3(0f, 2f, -26f), front with { Y = front.Y + 1f });
            var instantiator = root.Resolve<IInstantiator>();

            // A launcher before the monster first fires its salvo at the level's aim point for the weapons.
            var target = level.WeaponsTarget!;
            Assert.NotNull(target);
            var launcher = instantiator.Instantiate(BonusTemplates.RocketLauncher()).GetComponent<RocketLauncher>()!;
            launcher.Transform.Position = ground + new Vector3(-6f, 3f, -24f);
            launcher.SetTarget(target);
            // The voxel count and the frame below are taken before a rocket has left, as the
            // baseline for both checks on the strike.
            var voxels = monster.MonsterHealth.VoxelsCount.Value;
            var beforeSalvo = window.CaptureFrame()!;
            // Being active is not enough: a rocket must be over 6 units from the launcher, so that
            // the picture shows it in flight and not still at the tubes.
            Assert.True(DisplayGame.StepUntil(game, () => launcher.Rockets.Any(r => r.GameObject.ActiveInHierarchy && Vector3.Distance(r.Transform.Position, launcher.Transform.Position) > 6f), 240), "no rocket left the launcher");
            var inFlight = window.CaptureFrame()!;
            Screenshots.Keep(inFlight, "rocket_salvo");
            var flying = launcher.Rockets.Where(r => r.GameObject.ActiveInHierarchy).SelectMany(r => r.GetComponentsInChildren<Renderer>()).ToList();
            var rockets = Footprint.Of(game, window, inFlight, flying);
            Assert.True(rockets.Pixels >= 20, $"the rockets in flight show as {rockets}");

            // Both conditions are needed. All is true for an empty list and also in a pause
            // between launches, so the full number of rockets must have appeared as well.
            Assert.True(DisplayGame.StepUntil(game, () => launcher.Rockets.Count == launcher.RocketsPerLaunch * launcher.MaxLaunches && launcher.Rockets.All(r => !r.GameObject.ActiveInHierarchy), 600), "the salvo did not end");
            game.World.Frames(90, DisplayGame.Frame);
            var struck = window.CaptureFrame()!;
            Screenshots.Keep(struck, "rocket_salvo_struck");
            Assert.True(monster.MonsterHealth.VoxelsCount.Value < voxels, $"the salvo took nothing from the monster; target {target.Transform.Position}, rockets ended at {string.Join(", ", launcher.Rockets.Select(r => r.Transform.Position))}");
            // The circle is centred on the target and not on the place the rockets ended, so a
            // salvo that lands elsewhere fails here even if it took voxels.
            var (struckPixels, struckArea) = ChangedAround(beforeSalvo, struck, camera, target.Transform.Position, 2.5f);
            Assert.True(struckPixels > struckArea / 5, $"only {struckPixels} of the {struckArea} pixels round the aim point changed");

            // Then the bomb goes off against the front of the monster's biggest part.
            var before = window.CaptureFrame()!;
            // The bomb needs a fresh frame: against the one from before the salvo, the rockets'
            // damage would count as the bomb's.
            Screenshots.Keep(before, "bomb_before");
            var bodyVoxels = body.VoxelsCount;
            var bomb = instantiator.Instantiate(BonusTemplates.Bomb()).GetComponent<VoxelBomb>()!;
            // Half a unit towards the camera, just outside the face.
            bomb.Transform.Position = front - new Vector3(0f, 0f, 0.5f);
            bomb.Explode();
            game.World.Frames(120, DisplayGame.Frame);
            var crater = window.CaptureFrame()!;
            Screenshots.Keep(crater, "bomb_crater");
            Assert.True(body.VoxelsCount < bodyVoxels - 500, $"the bomb took {bodyVoxels - body.VoxelsCount} voxels");
            // The circle takes the bomb's own explosion radius, so the area judged follows that
            // setting.
            var (craterPixels, craterArea) = ChangedAround(before, crater, camera, front, bomb.ExplosionRadius);
            Assert.True(craterPixels > craterArea / 4, $"only {craterPixels} of the {craterArea} pixels round the blast changed");
        });
    }

    [DisplayFact]
    public void The_turret_of_the_top_armoured_tier_sends_tracer_shells_at_its_target()
    {
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window, _folder);
            var game = booted.Game;
            var root = game.Project.Container;
            var config = root.Resolve<VehiclesData>().GetConfig("Juggernaut")!;
            var vehicle = root.Resolve<GameVehicleFactory>().Create(config, 1);
            // A failed assertion throws, and the vehicle must still be disposed before the game
            // that holds it.
            try
            {
                var body = vehicle.VehicleController;
                // Gravity and forces do not move a kinematic body, so the vehicle stays where the
                // test puts it.
                body.GetComponent<Rigidbody>()!.IsKinematic = true;
                var spot = new Vector3(0f, 0.2f, 160f);
                body.Transform.Position = spot;
                var aim = Assert.Single(body.GetComponentsInChildren<TurretAim>());
                var launcher = Assert.Single(body.GetComponentsInChildren<ProjectilesLauncher>());
                var target = new GameObject("Target", world: game.World).AddComponent<RocketLauncherTarget>();
                // The target lies off to the side, 14 across for 40 ahead, so the turret has to
                // turn before its shells can pass the direction check at the end.
                target.Transform.Position = spot + new Vector3(14f, 2f, 40f);
                HoldCamera(game, spot + new Vector3(-9f, 5f, -10f), spot + new Vector3(4f, 1f, 14f));

                // Far enough from the start that the guns may lift, aimed, then let fire.
                aim.ResetAim();
                aim.SetTarget(target);
                aim.IsActive = true;
                // Time for the turret to come round before the weapon controller exists, so the
                // first shells already leave aimed.
                game.World.Frames(120, DisplayGame.Frame);
                using var controller = new WeaponController(vehicle);
                controller.Initialize();
                controller.OnRaceLaunched();
                // The vehicle and the target move by the same amount, so the aim found above stays
                // right. The move follows OnRaceLaunched, which puts the vehicle half a unit past
                // the allowed distance from where the race began.
                body.Transform.Position += new Vector3(0f, 0f, WeaponController.DefaultFireAllowDistance + 0.5f);
                target.Transform.Position += new Vector3(0f, 0f, WeaponController.DefaultFireAllowDistance + 0.5f);
                controller.Tick();

                // Searches the root objects of the scenes, so shells that are not children of the
                // vehicle are found too. Shells within 3 units of the launcher are left out, as
                // their direction says little yet. The list is built anew on each call.
                List<Projectile> Flying() => [.. game.World.Scenes.Scenes.SelectMany(s => s.RootObjects)
                    .SelectMany(r => r.GetComponentsInChildren<Projectile>())
                    .Where(p => p.GameObject.ActiveInHierarchy && Vector3.Distance(p.Transform.Position, launcher.Transform.Position) > 3f)];
                Assert.True(DisplayGame.StepUntil(game, () => Flying().Count > 0, 180), "the turret sent no shell on its way");
                game.World.Frames(4, DisplayGame.Frame);
                var picture = window.CaptureFrame()!;
                Screenshots.Keep(picture, "turret_fire");
                // Asked again after the four extra frames, so that the list matches the captured
                // picture.
                var shells = Flying();
                Assert.NotEmpty(shells);
                var tracers = Footprint.Of(game, window, picture, [.. shells.SelectMany(s => s.GetComponentsInChildren<Renderer>())]);
                Assert.True(tracers.Pixels >= 8, $"the shells and their tracers show as {tracers}");

                // They fly from the guns towards the target, not anywhere else.
                var toTarget = Vector3.Normalize(target.Transform.Position - launcher.Transform.Position);
                // The dot product of two unit vectors is the cosine of the angle between them, so
                // 0.95 allows about 18 degrees. Seen from the vehicle's spot, a shell flying
                // straight along z would score about 40 / 42.4 = 0.94 and fail, which shows that
                // the turret really turned.
                Assert.All(shells, s => Assert.True(Vector3.Dot(Vector3.Normalize(s.Transform.Position - launcher.Transform.Position), toTarget) > 0.95f, $"a shell at {s.Transform.Position} is off the line to the target"));
            }
            finally
            {
                vehicle.Dispose();
            }
        });
    }

    /// <summary>The middle of the part's front face, low in the part where a vehicle off the kicker meets it.</summary>
    private static Vector3 FrontOf(VoxelEngine.DestructableVoxels part)
    {
        var grid = part.Voxels;
        var toWorld = part.Transform.LocalToWorldMatrix;
        // The extremes start inverted so that the first filled voxel replaces both. The part must
        // therefore hold at least one.
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var y = 0; y < grid.SizeY; y++)
        {
            for (var z = 0; z < grid.SizeZ; z++)
            {
                for (var x = 0; x < grid.SizeX; x++)
                {
                    if (grid[x, y, z] != 0)
                    {
                        // Cells are taken to world space before they are compared, so a part that
                        // is turned or scaled still gives its true world extent.
                        var cell = Vector3.Transform(new Vector3(x, y - 0.5f, z), toWorld);
                        min = Vector3.Min(min, cell);
                        max = Vector3.Max(max, cell);
                    }
                }
            }
        }

        // For a part spanning x -4 to 4, y 0 to 10 and z 20 to 30 this gives (0, 3.5, 20).
        return new Vector3((min.X + max.X) / 2f, min.Y + ((max.Y - min.Y) * 0.35f), min.Z);
    }

    /// <summary>Takes the camera from its director and holds it still at a point, looking at another; the screens are put away.</summary>
    private static Camera HoldCamera(GameBootstrap game, Vector3 from, Vector3 at)
    {
        // ToArray ends the search before the first canvas is switched off, so the query does not
        // run over objects while they change.
        foreach (var canvas in game.World.Scenes.Scenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<Engine.UI.Canvas>()).Where(c => c.Enabled).ToArray())
        {
            canvas.Enabled = false;
        }

        var camera = game.Project.Container.Resolve<Camera>();
        // Another behaviour left on the camera's object could move it again on the next frame. The
        // camera itself stays enabled to draw.
        foreach (var behaviour in camera.GameObject.GetComponents<Behaviour>().Where(b => b is not Camera))
        {
            behaviour.Enabled = false;
        }

        camera.Transform.Position = from;
        camera.Transform.LookAt(at);
        game.World.Frames(10, DisplayGame.Frame);
        return camera;
    }

    /// <summary>Of the pixels inside the screen circle of a sphere, how many differ between the two pictures, and how many there are.</summary>
    private static (int Changed, int Area) ChangedAround(ImageRgba before, ImageRgba after, Camera camera, Vector3 centre, float radius)
    {
        // The sphere's centre and a point one radius to the camera's right are both projected, and
        // their distance in pixels is the circle's radius. Centre (400, 300) and edge (440, 300)
        // give 40.
        var middle = camera.WorldToScreenPoint(centre);
        var edge = camera.WorldToScreenPoint(centre + (camera.Transform.Right * radius));
        var r = Vector2.Distance(new Vector2(middle.X, middle.Y), new Vector2(edge.X, edge.Y));
        // A point behind the camera projects to a meaningless place, and a circle under 4 pixels
        // holds too few to judge.
        Assert.True(middle.Z > 0f && r >= 4f, $"the sphere at {centre} is not in front of the camera ({middle}, {r:0.0} px)");
        var (changed, area) = (0, 0);
        for (var y = 0; y < after.Height; y++)
        {
            for (var x = 0; x < after.Width; x++)
            {
                // Screen points count y from the bottom and picture rows from the top, so the row
                // is flipped: in a picture 600 high, row 0 becomes 599.
                var fromMiddle = new Vector2(x - middle.X, after.Height - 1 - y - middle.Y);
                if (fromMiddle.Length() > r)
                {
                    continue;
                }

                area++;
                var a = after[x, y];
                var b = before[x, y];
                // One channel is enough, so a change of hue at equal brightness counts too.
                if (Math.Abs(a.R - b.R) > ChangedChannel || Math.Abs(a.G - b.G) > ChangedChannel || Math.Abs(a.B - b.B) > ChangedChannel)
                {
                    changed++;
                }
            }
        }

        // Without this the caller would compare 0 with 0 and blame the weapon for a badly placed
        // camera.
        Assert.True(area > 0, $"the sphere at {centre} falls outside the picture");
        return (changed, area);
    }
}
