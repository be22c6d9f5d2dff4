using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>Finding a vehicle's attachment points and hanging devices on them.</summary>
public static class SocketsExtensions
{
    /// <summary>The first switched-on socket with that id at or below the component's object, parents before children.</summary>
    public static Socket? GetSocketInChildren(this Component component, ESocketId id)
    {
        ArgumentNullException.ThrowIfNull(component);
        return Array.Find(component.GetComponentsInChildren<Socket>(), s => s.Id == id && s.GameObject.ActiveInHierarchy);
    }

    public static bool TryGetSocketInChildren(this Component component, ESocketId id, [NotNullWhen(true)] out Socket? socket)
    {
        socket = component.GetSocketInChildren(id);
        return socket is not null;
    }

    /// <summary>Puts the child under the socket, keeping its world scale, at the socket's local position and rotation.</summary>
    public static void ParentTransform(this Socket socket, Transform child)
    {
        ArgumentNullException.ThrowIfNull(socket);
        ArgumentNullException.ThrowIfNull(child);
        var worldScale = child.LossyScale;
        child.SetParent(socket.Transform, worldPositionStays: false);
        var parentScale = socket.Transform.LossyScale;
        child.LocalScale = new Vector3(
            parentScale.X == 0f ? worldScale.X : worldScale.X / parentScale.X,
            parentScale.Y == 0f ? worldScale.Y : worldScale.Y / parentScale.Y,
            parentScale.Z == 0f ? worldScale.Z : worldScale.Z / parentScale.Z);
        child.LocalPosition = socket.Center;
        child.LocalRotation = Engine.Mathematics.MathX.Euler(socket.Rotation);
    }

    /// <summary>Hangs a fresh copy on the socket when the vehicle has one, else at the vehicle's origin.</summary>
    public static void Attach(this VehicleController vehicle, GameObject copy, ESocketId id)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        ArgumentNullException.ThrowIfNull(copy);
        if (vehicle.TryGetSocketInChildren(id, out var socket))
        {
            socket.ParentTransform(copy.Transform);
            return;
        }

        var scale = copy.Transform.LocalScale;
        copy.Transform.SetParent(vehicle.Transform, worldPositionStays: false);
        copy.Transform.LocalScale = scale;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
    }
}
