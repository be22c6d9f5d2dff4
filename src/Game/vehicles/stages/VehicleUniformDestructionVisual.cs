using Engine.Core;
using Engine.Di;
using Halvrick.Pooling;
using VoxelEngine.Effects;

namespace Halvrick.Vehicles;

/// <summary>
/// Wears the vehicle down as its health falls: each time the health reaches a new stage, small spheres are
/// carved out of the listed parts at vertices spread evenly over their meshes, and the removed voxels fly
/// off as debris. Visual wear only: health is not touched.
/// </summary>
public sealed class VehicleUniformDestructionVisual : Behaviour
{
    private IVehicleVoxelPart[] _voxelContainers = [];
    private DestructionStagesProvider? _destructionStages;
    private IDamageLogic? _damageLogic;
    private PoolingSystem? _pool;
    private bool _subscribed;

    /// <summary>The parts to wear down, in order; when none are authored, the parts at and below this object.</summary>
    public IVehicleVoxelPart[] VoxelContainers
    {
        get => _voxelContainers;
        set => _voxelContainers = value ?? [];
    }

    /// <summary>The pooled debris effect each carved sphere plays.</summary>
    public Template? DestructionEffectTemplate { get; set; }

    /// <summary>The last stage applied; a repair does not forget it.</summary>
    public DestructionStage? CurrentStage { get; private set; }

    /// <summary>
    /// Starts a wear pass and returns at once; the task ends with the pass (nobody needs to await it). A
    /// failure inside ends the pass and is logged.
    /// </summary>
    public Task DamageVoxels(float damageRadius, float percent) => WearAsync(damageRadius, percent);

    /// <summary>A light pass for authored events of the template.</summary>
    public void StageExplode() => DamageVoxels(0.3f, 1f);

    /// <summary>
    /// The index step between the vertices used as centres: about <paramref name="percent"/> percent of
    /// <paramref name="vertexCount"/>, spread over the whole mesh. At least 1, so a stage authored at 100
    /// percent or more uses every vertex instead of never finishing.
    /// </summary>
    public static int VertexStep(int vertexCount, float percent)
    {
        var share = percent / 100f;
        var centres = float.IsFinite(share) && share > 0f ? (long)(share * vertexCount) : 0L;
        return (int)Math.Max(1L, vertexCount / (centres + 1L));
    }

    [Inject]
    internal void Construct(DestructionStagesProvider destructionStages, IDamageLogic damageLogic, PoolingSystem? pool = null)
    {
        _destructionStages = destructionStages;
        _damageLogic = damageLogic;
        _pool = pool;
    }

    protected override void Awake()
    {
        if (_voxelContainers.Length == 0)
        {
            _voxelContainers = GetComponentsInChildren<IVehicleVoxelPart>(includeInactive: true);
        }
    }

    protected override void OnEnable()
    {
        if (_damageLogic is not null && !_subscribed)
        {
            _damageLogic.HealthChanged += OnHealthChanged;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_damageLogic is not null && _subscribed)
        {
            _damageLogic.HealthChanged -= OnHealthChanged;
            _subscribed = false;
        }
    }

    private void OnHealthChanged(object? sender, DamageEventArgs e)
    {
        if (_destructionStages?.GetStageByHealth(e.NewHealth) is not { } stage || stage == CurrentStage)
        {
            return;
        }

        DamageVoxels(stage.Radius, stage.Percent);
        CurrentStage = stage;
    }

    private async Task WearAsync(float damageRadius, float percent)
    {
        try
        {
            foreach (var part in _voxelContainers.ToArray())
            {
                if (part.RenderMesh is not { VertexCount: > 0 } mesh)
                {
                    continue;
                }

                var vertices = mesh.Vertices;
                var step = VertexStep(vertices.Length, percent);
                for (var i = 0; i < vertices.Length; i += step)
                {
                    if (!IsAlive)
                    {
                        // The vehicle went away mid-pass (a reload, the level's end): nothing left to wear.
                        return;
                    }

                    var transform = part.Transform;
                    var removed = await part.CarveAsync(transform.TransformPoint(vertices[i]), damageRadius, string.Empty);
                    try
                    {
                        _pool?.PlayVoxelDebris(DestructionEffectTemplate, removed, part.Material, transform.LocalToWorldMatrix);
                    }
                    finally
                    {
                        removed.Dispose();
                    }
                }
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{this}: a wear pass stopped");
        }
    }
}
