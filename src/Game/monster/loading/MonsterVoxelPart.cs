using Engine.Core;
using Engine.Rendering;
using VoxelEngine;

namespace Halvrick.Monster;

/// <summary>
/// A monster part that shows its voxel record, counts its voxels and takes back saved damage. It stands
/// in for the voxel engine's destructible cluster, which adds carving, debris and collapse; the monster
/// template builder is the one place that chooses between them.
/// </summary>
public sealed class MonsterVoxelPart : Behaviour, IMonsterPart
{
    private NativeArray3d<int> _grid;
    private VoxelMeshData? _scratch;
    private Mesh? _mesh;
    private int _voxelsCount;
    private bool _countDirty = true;

    public event Action<IMonsterPart>? IntegrityChanged;

    /// <summary>The part's voxel record as shipped; read at the part's first frame.</summary>
    public byte[]? VoxelRecord { get; set; }

    /// <summary>Stands on the ground: an anchor of the monster's structure.</summary>
    public bool IsFixed { get; set; }

    /// <summary>The names of the parts this one touches.</summary>
    public string[] Connections { get; set; } = [];

    public bool IsInitialized { get; private set; }

    public bool IsCollapsed { get; private set; }

    public int InitialVoxelsCount { get; private set; }

    public int VoxelsCount
    {
        get
        {
            if (_countDirty)
            {
                _voxelsCount = VoxelModelMesh.CountVoxels(_grid);
                _countDirty = false;
            }

            return _voxelsCount;
        }
    }

    public float CollapsePercentsThresh { get; set; } = 0.6f;

    public Task Deserialize(byte[]? bytes, bool rebuildMesh, bool updateMeshFilter)
    {
        if (bytes is not { Length: > 0 })
        {
            return Task.CompletedTask;
        }

        // Read into a new grid first: a record that cannot be read must not cost the part the voxels it has.
        if (!NativeArray3dSerializer.TryDeserialize(bytes, out var grid, out var error))
        {
            return Task.FromException(new InvalidDataException($"The voxel record for {Name} cannot be read: {error}"));
        }

        _grid.Dispose();
        _grid = grid;
        _countDirty = true;
        if (rebuildMesh)
        {
            RebuildMesh(updateMeshFilter);
        }

        return Task.CompletedTask;
    }

    public byte[] SerializeVoxels() => NativeArray3dSerializer.Serialize(_grid, zip: true);

    public void MarkCollapsed() => IsCollapsed = true;

    public void MarkDirty()
    {
        _countDirty = true;
        IntegrityChanged?.Invoke(this);
    }

    protected override void Start()
    {
        if (!NativeArray3dSerializer.TryDeserialize(VoxelRecord, out var grid, out var error))
        {
            Log.Error($"The voxel record of monster part {Name} cannot be read: {error}; the part is empty");
            grid = default;
        }

        _grid.Dispose();
        _grid = grid;
        _countDirty = true;
        InitialVoxelsCount = VoxelsCount;
        RebuildMesh(updateMeshFilter: true);
        IsInitialized = true;
    }

    protected override void OnDestroy()
    {
        _grid.Dispose();
        _grid = default;
        _mesh?.Dispose();
        _mesh = null;
    }

    private void RebuildMesh(bool updateMeshFilter)
    {
        _scratch ??= new VoxelMeshData();
        _mesh ??= new Mesh($"{Name} voxels");
        VoxelModelMesh.Fill(_mesh, _grid, _scratch);
        if (updateMeshFilter && GetComponent<MeshFilter>() is { } filter)
        {
            filter.Mesh = _mesh;
        }
    }
}
