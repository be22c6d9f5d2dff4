using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Halvrick.PlayerDataSystem;
using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>
/// Hangs the bomb on the vehicle's bomb socket. The bomb goes off when the vehicle, or anything on it, touches
/// something on the bomb's trigger layers, or when its own proximity check senses such a thing. A bomb that
/// never went off goes back to the stock.
/// </summary>
public sealed class BombBonusProcessor(IInstantiator instantiator, PlayerCarsData? playerCarsData = null) : BonusProcessorBase<VehicleVoxelBombData, BombBonusDef>
{
    public const float BombDelayFactor = 0.25f;

    protected override VehicleVoxelBombData? Attach(VehicleController vehicle, BombBonusDef def)
    {
        if (def.BombTemplate is null)
        {
            Log.Error($"The bomb bonus \"{def.Id}\" has no bomb template; nothing is attached");
            return null;
        }

        var copy = instantiator.Instantiate(def.BombTemplate);
        vehicle.Attach(copy, ESocketId.BombBonus);
        if (copy.GetComponent<VoxelBomb>() is not { } bomb)
        {
            Log.Error($"The bomb template of \"{def.Id}\" carries no bomb on its root; nothing is attached");
            GameObject.Destroy(copy);
            return null;
        }

        // Only this copy: the template stays as authored for the next use.
        if (playerCarsData?.PowerState == 1)
        {
            bomb.ExplosionDelay *= BombDelayFactor;
        }

        var relays = new List<CollisionEventSource>();
        foreach (var body in vehicle.GetComponentsInChildren<Rigidbody>())
        {
            var relay = body.GameObject.AddComponent<CollisionEventSource>();
            relay.CollisionEntered += collision =>
            {
                if (bomb.IsAlive && bomb.TriggerMask.Contains(collision.Collider.GameObject.Layer))
                {
                    bomb.TryTriggerExplosion();
                }
            };
            relays.Add(relay);
        }

        return new VehicleVoxelBombData(bomb, relays.Count == 0 ? null : [.. relays]);
    }

    protected override bool IsUnused(VehicleBonusData<VehicleVoxelBombData, BombBonusDef> entry) => entry.Bonus is { IsUsed: false };
}

/// <summary>The bomb hung on one vehicle and the contact relays that arm it.</summary>
public sealed class VehicleVoxelBombData(VoxelBomb bomb, CollisionEventSource[]? collisionEventSources) : IDisposable, IResableBonus
{
    public VoxelBomb Bomb => bomb;

    public bool IsUsed => bomb.IsExploded;

    public void Dispose()
    {
        if (bomb.IsAlive)
        {
            GameObject.Destroy(bomb.GameObject);
        }

        foreach (var relay in collisionEventSources ?? [])
        {
            if (relay.IsAlive)
            {
                GameObject.Destroy(relay);
            }
        }
    }
}
