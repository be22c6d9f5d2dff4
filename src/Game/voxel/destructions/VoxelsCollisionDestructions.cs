using Engine.Core;
using Engine.Di;
using Halvrick.Pooling;
using Halvrick.Utils;
using VoxelEngine.Destructions;

namespace Halvrick.Kestrun;

/// <summary>
/// Put on a structure's root: when the structure is created, every cluster below it gets a
/// <see cref="VoxelsCollisionProcessor"/> with these settings, so hard hits by anything but the player's
/// vehicle carve it. A nested structure with its own component looks after its own subtree.
/// </summary>
public sealed class VoxelsCollisionDestructions : Behaviour
{
    private readonly List<VoxelsCollisionProcessor> _processors = [];
    private PoolingSystem? _pool;

    public Template? DestructionEffectTemplate { get; set; }

    public float DamageRadius { get; set; } = 1f;

    public float SpeedThreshold { get; set; } = 7f;

    /// <summary>Seconds between two carving collisions, game-wide.</summary>
    public float CollisionsCooldown { get; set; } = 0.2f;

    public VoxelsDestructionMaterial? VoxelsMaterial { get; set; }

    /// <summary>The global pool the debris comes from; handed on to the processors, also when it arrives after set-up.</summary>
    [Inject(Optional = true)]
    public PoolingSystem? Pool
    {
        get => _pool;
        set
        {
            _pool = value;
            foreach (var processor in _processors)
            {
                processor.Pool = value;
            }
        }
    }

    public IReadOnlyList<VoxelsCollisionProcessor> Processors => _processors;

    protected override void Awake()
    {
        var clusters = new List<IDamageableCluster>();
        Gather(Transform, clusters);
        foreach (var cluster in clusters)
        {
            var processor = cluster.GameObject.AddComponentIfNone<VoxelsCollisionProcessor>();
            processor.Initialize(cluster, SpeedThreshold, DamageRadius, CollisionsCooldown, DestructionEffectTemplate, VoxelsMaterial);
            processor.Pool = _pool;
            _processors.Add(processor);
        }
    }

    private static void Gather(Transform parent, List<IDamageableCluster> into)
    {
        foreach (var child in parent.Children)
        {
            if (child.GetComponent<VoxelsCollisionDestructions>() is not null)
            {
                continue;
            }

            if (child.GetComponent<IDamageableCluster>() is { } cluster)
            {
                into.Add(cluster);
            }

            Gather(child, into);
        }
    }
}
