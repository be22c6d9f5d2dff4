using System.Numerics;
using Engine.Core;

namespace Halvrick.Monster;

/// <summary>A place on the track for one spike per race, marked when the vehicle passes the attack trigger above it.</summary>
public sealed class SpikeSpawnPoint : Behaviour, IAttackAddon
{
    private Vector3 _position;

    public bool IsActivated { get; private set; }

    public bool IsTriggered { get; private set; }

    public Vector3 Position => _position;

    public void Trigger()
    {
        if (!IsActivated)
        {
            IsTriggered = true;
        }
    }

    public void Activate()
    {
        if (IsTriggered)
        {
            IsActivated = true;
            IsTriggered = false;
        }
    }

    public void Reset()
    {
        IsActivated = false;
        IsTriggered = false;
    }

    protected override void Awake() => _position = Transform.Position;

    protected override void Start() => _position = Transform.Position;
}
