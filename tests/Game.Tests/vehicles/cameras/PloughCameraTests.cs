using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Game.Testing;
using Halvrick.Core.Levels;
using Halvrick.UI;
using Xunit.Abstractions;

namespace Game.Tests.Vehicles.Cameras;

/// <summary>
/// The real game on the first level, the vehicle driven on at ploughing speed far into the ogre: whichever
/// camera is live, the view never sits inside the monster's voxels (the picture would be one flat colour).
/// </summary>
public sealed class PloughCameraTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Deep enough for the ploughing camera, high above and behind the vehicle, to be well inside the monster.</summary>
    private const float Depth = 9f;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-plough-camera-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_deep_plough_never_puts_the_camera_inside_the_monster()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = new InMemoryPreferenceStore(), DataFolder = _folder, RepeatableSeed = 20261228 });
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 10f), "the start screen did not show");
        var brain = game.World.Scenes.FindAll<CameraBrain>().Single();
        var monster = game.Level.Monster!.MonsterHealth;
        Assert.True(game.RunUntil(() => monster.IsReady.Value, 10f));
        game.DeclineOffers();
        game.TapToLaunch();
        game.Platform.Input.KeysDown.Add(Engine.Input.Key.W);
        var before = monster.VoxelsCount.Value;
        Assert.True(game.RunUntil(() => monster.VoxelsCount.Value < before, 30f), $"the vehicle did not reach the monster: {game.Describe()}");

        // A vehicle strong enough to plough on: it keeps its ploughing speed straight ahead and carves its way.
        var body = game.Vehicle.VehicleController.GetComponent<Rigidbody>()!;
        var contact = game.Vehicle.Position;
        var physics = PhysicsWorld.Of(game.World);
        var monsterLayer = LayerMask.FromLayer(LevelLayers.Monster).Value;
        var frames = 0;
        var faults = new List<string>();
        void Check()
        {
            var camera = brain.CurrentState.Position;
            frames++;
            if (physics.CheckSphere(camera, 0.1f, monsterLayer, QueryTriggerInteraction.Ignore))
            {
                faults.Add($"inside the monster at {camera} (vehicle {game.Vehicle.Position}, camera {brain.ActiveVirtualCamera?.Name}, blending {brain.IsBlending})");
            }
        }

        game.Stepped += Check;
        game.RunUntil(
            () =>
            {
                body.LinearVelocity = new Vector3(0f, MathF.Min(body.LinearVelocity.Y, 0f), 14f);
                return game.Vehicle.Position.Z > contact.Z + Depth;
            },
            6f);
        var depth = game.Vehicle.Position.Z - contact.Z;
        game.Run(0.5f);
        game.Stepped -= Check;
        output.WriteLine($"contact {contact}, end {game.Vehicle.Position}, {frames} frames, camera {brain.ActiveVirtualCamera?.Name} at {brain.CurrentState.Position}");

        Assert.True(depth > Depth, $"the plough stopped short {depth:0.0} m into the monster");
        Assert.True(faults.Count == 0, $"{faults.Count} of {frames} frames: {string.Join("\n", faults)}");
    }
}
