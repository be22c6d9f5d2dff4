using System.Numerics;
using Engine.Core;
using Engine.Di;
using Halvrick.Kestrun;

namespace Halvrick.Vehicles;

/// <summary>
/// The handle of one spawned vehicle: the rest of the game reaches its parts through it. Its references
/// come from the vehicle's container and never change. Disposing it destroys the vehicle's root object,
/// and with it the vehicle's container and everything that container made.
/// </summary>
public sealed class Vehicle : IInitializable, IDisposable
{
    public Vehicle(
        VehicleController vehicleController,
        CarCollisionHandler collisionHandler,
        VoxelsDestructionCollider voxelsDestructionCollider,
        VehicleRaceHandler raceHandler,
        VehicleHealth health)
    {
        VehicleController = vehicleController;
        CollisionHandler = collisionHandler;
        VoxelsDestructionCollider = voxelsDestructionCollider;
        RaceHandler = raceHandler;
        Health = health;
    }

    public VehicleController VehicleController { get; }

    public CarCollisionHandler CollisionHandler { get; }

    public VoxelsDestructionCollider VoxelsDestructionCollider { get; }

    public VehicleRaceHandler RaceHandler { get; }

    public VehicleHealth Health { get; }

    /// <summary>World position of the vehicle's root; zero once it is gone.</summary>
    /// <exception cref="InvalidOperationException">Written after the vehicle is gone.</exception>
    public Vector3 Position
    {
        get => LiveController?.Transform.Position ?? Vector3.Zero;
        set => RequireController().Transform.Position = value;
    }

    /// <exception cref="InvalidOperationException">The vehicle is gone.</exception>
    public Quaternion Rotation
    {
        get => RequireController().Transform.Rotation;
        set => RequireController().Transform.Rotation = value;
    }

    /// <summary>World units per second; 0 once the vehicle is gone.</summary>
    public float Speed => LiveController?.Speed ?? 0f;

    private VehicleController? LiveController => VehicleController is { IsAlive: true } controller ? controller : null;

    public void Initialize()
    {
    }

    public void Stop() => LiveController?.Stop();

    /// <summary>Destroys the vehicle's root object; harmless once it is gone.</summary>
    public void Dispose()
    {
        if (LiveController is { } controller && controller.Transform.GameObject is { IsAlive: true } root)
        {
            GameObject.Destroy(root);
        }
    }

    private VehicleController RequireController() =>
        LiveController ?? throw new InvalidOperationException("The vehicle has no driving component any more.");
}
