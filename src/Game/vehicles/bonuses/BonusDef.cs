using System.Numerics;
using Engine.Core;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Bonuses;

namespace Halvrick.Vehicles;

/// <summary>
/// One bonus as the designers author it. The processors tell the kinds apart by class, never by
/// <see cref="BonusType"/>: the kind only serves the stock look-ups and the screens.
/// </summary>
public abstract class BonusDef
{
    /// <summary>The identity in stored records and analytics; renaming it loses the players' stock of it.</summary>
    public string Id { get; init; } = string.Empty;

    public string NameKey { get; init; } = string.Empty;

    public BonusType BonusType { get; init; }

    /// <summary>Price in soft currency.</summary>
    public int Cost { get; init; }

    /// <summary>The number of finished levels from which the bonus is available.</summary>
    public int OpenLevelIndex { get; init; }

    public string? BigIcon { get; init; }

    public string? SmallIcon { get; init; }

    public Vector4 UIColor { get; init; } = Vector4.One;

    /// <summary>The rewarded placement through which the screens grant this bonus.</summary>
    public EAdPlacement AdPlacement { get; init; }

    public override string ToString() => Id;
}

public sealed class BombBonusDef : BonusDef
{
    /// <summary>The bomb hung on the vehicle; its root carries the <see cref="VoxelBomb"/>.</summary>
    public Template? BombTemplate { get; init; }
}

public sealed class RocketLauncherBonusDef : BonusDef
{
    public Template? LauncherTemplate { get; init; }

    /// <summary>Radius in metres around the vehicle's start point in which the launcher holds fire.</summary>
    public float NoFireRadius { get; init; }
}

public sealed class ScaleBonusDef : BonusDef
{
    public float Scale { get; init; } = 1.1f;
}

public sealed class ShieldBonusDef : BonusDef
{
    public int Health { get; init; } = 25;

    /// <summary>The shield object; its root carries the <see cref="ShieldDamageReceiver"/>.</summary>
    public Template? Template { get; init; }
}

public sealed class SpinBonusDef : BonusDef
{
    /// <summary>Torque about the vehicle's own axes.</summary>
    public Vector3 SpinForce { get; init; } = new(0f, 5000f, 0f);
}
