using System.IO.Compression;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Jobs;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using VoxelEngine.Jobs;

namespace VoxelEngine;

/// <summary>
/// One voxel model in the scene: the asset it was loaded from, the live grid, the render mesh built
/// from the grid on workers, and the collider that follows the grid. The collider found on the
/// object decides how it follows: a <see cref="CompoundBoxCollider"/> gets boxes decomposed from the
/// grid, a <see cref="Engine.Physics.MeshCollider"/> gets the render mesh. A forced collider update
/// applies at once; an ordinary one waits <see cref="ColliderUpdateCooldown"/> seconds of unscaled
/// time, so the rebuilds of a burst of hits cost one collider update.
/// </summary>
public sealed class VoxelsContainer : Behaviour
{
    /// <summary>Seconds of unscaled time an ordinary collider update waits.</summary>
    public const float ColliderUpdateCooldown = 0.2f;

    /// <summary>Seconds of unscaled time a grid must go unchanged before its record is made ahead, on a worker.</summary>
    public const float RecordAheadDelay = 1f;

    private NativeArray3d<int> _data;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private Collider? _collider;
    private Mesh? _dynamicMesh;
    private IMeshGenerationJobScheduler? _meshScheduler;
    private BoxDecompositionJobsScheduler? _boxScheduler;
    private JobChain? _bakeChain;
    private CompoundBox[] _boxes = [];
    private CancellationTokenSource? _colliderUpdateCts;
    private Task? _startUp;
    private bool _isDestroyed;

    // One rebuild at a time: the requests made while it runs share one more, which copies the grid as it is
    // when it begins. A carve every frame then costs a mesh job as often as one can finish, not one a frame
    // piling up behind the others, each with its own grid copy, mesher buffers and upload.
    private bool _rebuilding;
    private TaskCompletionSource? _queuedRebuild;
    private bool _queuedUpdateMeshFilter;
    private bool _queuedForceUpdateCollider;

    // The cells the last record was made from, and that record: a part the race did not touch is saved again
    // for the price of a comparison, whoever wrote into the grid since. A grid that has settled after its
    // carves gets its record made ahead on a worker, so the save between two races finds it ready.
    private int[] _recordedCells = [];
    private (int X, int Y, int Z) _recordedSize;
    private byte[]? _record;
    private int[] _aheadCells = [];
    private int _recordsMade;
    private float _recordAheadAt;
    private bool _recordingAhead;

    // A mesh collider keeps its convex flag in its cooked data, so an empty one forgets it: kept here too.
    private bool _convex;

    /// <summary>The model asset: its bytes are a voxel record.</summary>
    public TextAsset? Asset { get; set; }

    /// <summary>The live grid, owned by the container. Copies of the value share its cells.</summary>
    public NativeArray3d<int> Data => _data;

    /// <summary>
    /// Rises each time the live grid is replaced by another. The grid is replaced before its mesh is
    /// rebuilt, so whoever counts its voxels compares this, not the mesh, to know a count is out of date.
    /// </summary>
    public int GridVersion { get; private set; }

    /// <summary>Build the mesh at start.</summary>
    public bool LoadOnStart { get; set; }

    /// <summary>Show the mesh built at start in the mesh filter.</summary>
    public bool UpdateMeshFilterOnStart { get; set; }

    /// <summary>Cook a mesh collider's mesh on a worker before giving it to the collider.</summary>
    public bool UseBakeJob { get; set; }

    /// <summary>The collider stays off and is not updated.</summary>
    public bool IsColliderDisabled { get; set; }

    /// <summary>True once the start-up read of the asset has finished, whether or not it could be read.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Make the grid's record ahead, on a worker, once it has gone <see cref="RecordAheadDelay"/> seconds unchanged
    /// after a change in play: for a part whose damage is saved between races, so the save finds it ready.
    /// </summary>
    public bool KeepRecordReady { get; set; }

    /// <summary>True when the record of the grid as it is now is made: <see cref="Serialize"/> then only compares.</summary>
    public bool IsRecordReady
    {
        get
        {
            ReadOnlySpan<int> cells = _data.IsCreated ? _data.NativeArray.AsSpan() : [];
            return _record is not null && (_data.SizeX, _data.SizeY, _data.SizeZ) == _recordedSize && cells.SequenceEqual(_recordedCells);
        }
    }

    /// <summary>The engine flags; the game binds the ones read from its settings.</summary>
    [Inject(Optional = true)]
    public VoxelEngineConfig Config { get; set; } = VoxelEngineConfig.Default;

    public MeshFilter MeshFilter => _meshFilter is { IsDestroyed: false } ? _meshFilter : _meshFilter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();

    public MeshRenderer MeshRenderer => _meshRenderer is { IsDestroyed: false } ? _meshRenderer : _meshRenderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();

    /// <summary>The collider that follows the model: found on the object at the first rebuild; none when it has none.</summary>
    public Collider? MeshCollider => _collider is { IsDestroyed: false } ? _collider : null;

    /// <summary>
    /// Reads the asset into the grid (and builds the mesh when <see cref="LoadOnStart"/>); runs once,
    /// from the component's start or from whoever needs the grid first. The grid is read before this
    /// returns; the task covers the mesh. A missing or unreadable asset leaves the grid empty and is
    /// logged, and the container still counts as initialised, so nothing waits for it forever.
    /// </summary>
    public Task Initialize() => _startUp ??= StartUp();

    /// <summary>
    /// Replaces the grid with the one read from a voxel record and, when asked, rebuilds the mesh with
    /// a forced collider update. Absent bytes change nothing. The record is read into a grid of its
    /// own and takes the live grid's place only once it has read whole: an unreadable record leaves
    /// the grid, the mesh and the collider as they were (a damaged part keeps its voxels, not an empty
    /// hole), is logged, and faults the task with its <see cref="VoxelRecordException"/>.
    /// </summary>
    public async Task Deserialize(byte[]? bytes, bool rebuildMesh, bool updateMeshFilter)
    {
        if (bytes is null || _isDestroyed)
        {
            return;
        }

        NativeArray3d<int> grid;
        try
        {
            grid = NativeArray3dSerializer.Deserialize(bytes);
        }
        catch (VoxelRecordException e)
        {
            Log.Error($"{this}: the voxel record cannot be read ({e.Message}); the model keeps the voxels it had.");
            throw;
        }

        await Replace(grid, rebuildMesh, updateMeshFilter);
    }

    /// <summary>
    /// Makes <paramref name="grid"/>, read by the caller, the live grid (the container owns it from here on)
    /// and, when asked, rebuilds the mesh with a forced collider update. A destroyed container frees it instead.
    /// </summary>
    public async Task Replace(NativeArray3d<int> grid, bool rebuildMesh, bool updateMeshFilter)
    {
        if (_isDestroyed)
        {
            grid.Dispose();
            return;
        }

        _data.Dispose();
        _data = grid;
        GridVersion++;
        if (rebuildMesh)
        {
            await RebuildMesh(updateMeshFilter, forceUpdateCollider: true);
        }
    }

    /// <summary>
    /// The voxel record of the live grid, always compressed. It is made with the fast compression, as it is
    /// taken between two races on the frame's own time; a grid unchanged since the last call gives the same
    /// record again without compressing. The record is shared: do not write into it.
    /// </summary>
    public byte[] Serialize()
    {
        ReadOnlySpan<int> cells = _data.IsCreated ? _data.NativeArray.AsSpan() : [];
        (int X, int Y, int Z) size = (_data.SizeX, _data.SizeY, _data.SizeZ);
        if (_record is not null && size == _recordedSize && cells.SequenceEqual(_recordedCells))
        {
            return _record;
        }

        _record = NativeArray3dSerializer.Serialize(_data, zip: true, CompressionLevel.Fastest);
        _recordsMade++;
        if (_recordedCells.Length != cells.Length)
        {
            _recordedCells = new int[cells.Length];
        }

        cells.CopyTo(_recordedCells);
        _recordedSize = size;
        return _record;
    }

    /// <summary>Reads the asset again and rebuilds the mesh into the mesh filter.</summary>
    public Task Reload() => Deserialize(Asset?.Bytes, rebuildMesh: true, updateMeshFilter: true);

    /// <summary>
    /// Rebuilds the mesh from the live grid on a worker, optionally shows it in the mesh filter, then
    /// updates the collider (at once when forced, else throttled). A request made while a rebuild runs
    /// joins the one rebuild that follows it, which reads the grid as it is then and does what any of its
    /// requests asked for; so rebuilds finish in the order they were asked for, the last with the last
    /// grid. One that finishes after the container was destroyed changes nothing.
    /// </summary>
    public Task RebuildMesh(bool updateMeshFilter, bool forceUpdateCollider)
    {
        if (_isDestroyed)
        {
            return Task.CompletedTask;
        }

        if (KeepRecordReady && IsInitialized)
        {
            RecordAheadLater();
        }

        if (_rebuilding)
        {
            _queuedRebuild ??= new TaskCompletionSource();
            _queuedUpdateMeshFilter |= updateMeshFilter;
            _queuedForceUpdateCollider |= forceUpdateCollider;
            return _queuedRebuild.Task;
        }

        return RunRebuild(updateMeshFilter, forceUpdateCollider);
    }

    /// <summary>Switches the collider on (with an update at once) or off (emptied).</summary>
    public void SetMeshColliderActive(bool active)
    {
        IsColliderDisabled = !active;
        if (FindCollider() is not { } collider)
        {
            return;
        }

        collider.Enabled = active;
        if (!active)
        {
            Clear(collider);
        }
        else
        {
            UpdateCollider(forceUpdateCollider: true).Forget();
        }
    }

    /// <summary>
    /// From now on the collider is the convex hull of the mesh: a mesh collider is made convex; a
    /// compound of boxes is replaced by a convex mesh collider with its settings. A collapsed cluster
    /// falls with it.
    /// </summary>
    public void MakeColliderConvex()
    {
        switch (FindCollider())
        {
            case MeshCollider mesh:
                _convex = true;
                mesh.Convex = true;
                break;
            case CompoundBoxCollider boxes:
                _convex = true;
                var convex = GameObject.AddComponent<MeshCollider>();
                convex.Convex = true;
                convex.IsTrigger = boxes.IsTrigger;
                convex.Material = boxes.Material;
                convex.Enabled = false;
                boxes.ClearBoxes();
                boxes.Enabled = false;
                GameObject.Destroy(boxes);
                _collider = convex;
                if (!IsColliderDisabled)
                {
                    UpdateCollider(forceUpdateCollider: true).Forget();
                }

                break;
        }
    }

    /// <summary>True when all six face neighbours of the cell lie inside the grid and are solid; the cell itself is not looked at.</summary>
    public bool IsVoxelInner(int x, int y, int z)
    {
        if (!_data.IsCoordsValid(x, y, z))
        {
            return false;
        }

        return Solid(x + 1, y, z) && Solid(x - 1, y, z)
            && Solid(x, y + 1, z) && Solid(x, y - 1, z)
            && Solid(x, y, z + 1) && Solid(x, y, z - 1);

        bool Solid(int cx, int cy, int cz) => _data.IsCoordsValid(cx, cy, cz) && _data[cx, cy, cz] != 0;
    }

    protected override void Awake()
    {
        // The renderer draws what the filter holds; both belong to every container's object.
        _ = MeshFilter;
        _ = MeshRenderer;
    }

    protected override void Start() => Initialize().Forget();

    protected override void OnDestroy()
    {
        _data.Dispose();
        _data = default;
        _dynamicMesh?.Dispose();
        _dynamicMesh = null;
        _recordedCells = [];
        _aheadCells = [];
        _record = null;
        _isDestroyed = true;
        CancelPendingColliderUpdate();
    }

    /// <summary>This request's rebuild: the mesh, then (once the next rebuild may begin) the collider.</summary>
    private async Task RunRebuild(bool updateMeshFilter, bool forceUpdateCollider)
    {
        bool meshed;
        _rebuilding = true;
        try
        {
            meshed = await RebuildMeshOnce(updateMeshFilter);
        }
        finally
        {
            _rebuilding = false;
            StartQueuedRebuild();
        }

        // A throttled collider update waits its cooldown: the meshes of the carves meanwhile go on.
        if (meshed && !IsColliderDisabled && FindCollider() is not null)
        {
            await UpdateCollider(forceUpdateCollider);
        }
    }

    private void StartQueuedRebuild()
    {
        if (_queuedRebuild is not { } queued)
        {
            return;
        }

        _queuedRebuild = null;
        bool updateMeshFilter = _queuedUpdateMeshFilter;
        bool forceUpdateCollider = _queuedForceUpdateCollider;
        _queuedUpdateMeshFilter = false;
        _queuedForceUpdateCollider = false;
        _ = Complete(queued, RebuildMesh(updateMeshFilter, forceUpdateCollider));

        static async Task Complete(TaskCompletionSource queued, Task rebuild)
        {
            try
            {
                await rebuild;
                queued.TrySetResult();
            }
            catch (OperationCanceledException)
            {
                queued.TrySetCanceled();
            }
            catch (Exception e)
            {
                queued.TrySetException(e);
            }
        }
    }

    /// <summary>(Re)starts the wait after which the grid's record is made ahead: every change of the grid comes with a rebuild.</summary>
    private void RecordAheadLater()
    {
        _recordAheadAt = World.Time.UnscaledTime + RecordAheadDelay;
        if (!_recordingAhead)
        {
            RecordAheadAsync().Forget();
        }
    }

    private async Task RecordAheadAsync()
    {
        _recordingAhead = true;
        try
        {
            FrameScheduler frames = FrameScheduler.Of(World);
            while (!_isDestroyed)
            {
                while (!_isDestroyed && World.Time.UnscaledTime < _recordAheadAt)
                {
                    await frames.NextFrame(DestroyCancellationToken);
                }

                if (_isDestroyed || IsRecordReady)
                {
                    return;
                }

                // The worker compresses a copy; the grid is carved on this thread meanwhile.
                ReadOnlySpan<int> cells = _data.IsCreated ? _data.NativeArray.AsSpan() : [];
                if (_aheadCells.Length != cells.Length)
                {
                    _aheadCells = new int[cells.Length];
                }

                cells.CopyTo(_aheadCells);
                int[] snapshot = _aheadCells;
                (int X, int Y, int Z) size = (_data.SizeX, _data.SizeY, _data.SizeZ);
                float takenAt = World.Time.UnscaledTime;
                int made = _recordsMade;
                byte[]? record = null;
                JobHandle job = JobScheduler.Of(World).Schedule(() => record = NativeArray3dSerializer.Serialize(size.X, size.Y, size.Z, snapshot, zip: true, CompressionLevel.Fastest));
                while (!job.IsCompleted)
                {
                    await frames.NextFrame(DestroyCancellationToken);
                }

                job.Complete();
                if (_isDestroyed || record is null)
                {
                    return;
                }

                // The record stands for the copy, whether or not the grid changed since: the save compares anyway.
                // One the save made meanwhile is of a later grid and stays.
                if (made == _recordsMade)
                {
                    (_recordedCells, _aheadCells) = (snapshot, _recordedCells);
                    _recordedSize = size;
                    _record = record;
                }

                if (_recordAheadAt <= takenAt)
                {
                    return;
                }
            }
        }
        finally
        {
            _recordingAhead = false;
        }
    }

    /// <summary>The mesh of the grid as it is now, shown when asked; false when the container went meanwhile.</summary>
    private async Task<bool> RebuildMeshOnce(bool updateMeshFilter)
    {
        if (_isDestroyed)
        {
            return false;
        }

        _meshScheduler ??= Config.UseOptimizedMeshGenerationAtRuntime
            ? new OptimizedMeshGenerationJobsScheduler(World)
            : new MeshGenerationJobsScheduler(World);
        if (_dynamicMesh is null || _dynamicMesh.IsDisposed)
        {
            _dynamicMesh = new Mesh(Name);
            _dynamicMesh.MarkDynamic();
        }

        Mesh mesh = await _meshScheduler.Run(_data, _dynamicMesh);
        if (_isDestroyed)
        {
            if (!ReferenceEquals(mesh, _dynamicMesh))
            {
                mesh.Dispose();
            }

            return false;
        }

        _dynamicMesh = mesh;
        if (updateMeshFilter)
        {
            MeshFilter.SharedMesh = mesh;
        }

        return true;
    }

    private async Task StartUp()
    {
        try
        {
            if (Asset is null)
            {
                Log.Error($"{this} has no voxel model asset; it stays empty.");
            }
            else
            {
                await Deserialize(Asset.Bytes, LoadOnStart, UpdateMeshFilterOnStart);
            }
        }
        catch (VoxelRecordException)
        {
            // Logged where it was read; the empty grid stands.
        }
        finally
        {
            IsInitialized = true;
        }
    }

    private Collider? FindCollider()
    {
        if (_collider is { IsDestroyed: false })
        {
            return _collider;
        }

        _collider = (Collider?)GetComponent<CompoundBoxCollider>() ?? GetComponent<MeshCollider>();
        return _collider;
    }

    private BoxDecompositionJobsScheduler BoxScheduler => _boxScheduler ??= new BoxDecompositionJobsScheduler(World);

    private JobChain BakeChain => _bakeChain ??= new JobChain(JobScheduler.Of(World));

    private Task UpdateCollider(bool forceUpdateCollider)
    {
        if (forceUpdateCollider)
        {
            CancelPendingColliderUpdate();
            switch (FindCollider())
            {
                case CompoundBoxCollider compound when !_isDestroyed:
                    NativeList<VoxelBox> boxes = BoxScheduler.RunNow(_data);
                    try
                    {
                        Apply(compound, boxes);
                    }
                    finally
                    {
                        boxes.Dispose();
                    }

                    break;
                case MeshCollider mesh when !_isDestroyed:
                    JobHandle bake = ScheduleBake(mesh, _dynamicMesh, out BakedMesh? baked);
                    bake.Complete();
                    Apply(mesh, _dynamicMesh, baked);
                    break;
            }

            return Task.CompletedTask;
        }

        // A pending update takes the grid and mesh as they are when it fires, so it covers this request too.
        if (_colliderUpdateCts is not null)
        {
            return Task.CompletedTask;
        }

        _colliderUpdateCts = new CancellationTokenSource();
        return UpdateColliderAsync(_colliderUpdateCts.Token);
    }

    private async Task UpdateColliderAsync(CancellationToken cancellationToken)
    {
        FrameScheduler frames = FrameScheduler.Of(World);
        float end = World.Time.UnscaledTime + ColliderUpdateCooldown;
        while (World.Time.UnscaledTime < end)
        {
            await frames.NextFrame();
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }
        }

        // Switched off meanwhile: the marker stays, so throttled requests wait for the next forced update.
        if (IsColliderDisabled)
        {
            return;
        }

        switch (FindCollider())
        {
            case CompoundBoxCollider compound:
                NativeList<VoxelBox> boxes = await BoxScheduler.Run(_data);
                try
                {
                    if (cancellationToken.IsCancellationRequested || IsColliderDisabled || compound.IsDestroyed)
                    {
                        return;
                    }

                    Apply(compound, boxes);
                }
                finally
                {
                    boxes.Dispose();
                }

                break;
            case MeshCollider mesh:
                Mesh? source = MeshFilter.SharedMesh;
                JobHandle bake = ScheduleBake(mesh, source, out BakedMesh? baked);
                while (!bake.IsCompleted)
                {
                    await frames.NextFrame();
                    if (cancellationToken.IsCancellationRequested)
                    {
                        return;
                    }
                }

                bake.Complete();
                if (IsColliderDisabled || mesh.IsDestroyed)
                {
                    return;
                }

                Apply(mesh, source, baked);
                break;
            default:
                return;
        }

        CancelPendingColliderUpdate();
    }

    /// <summary>With <see cref="UseBakeJob"/>, cooks the mesh for the collider on a worker after the earlier bakes; else nothing to wait for.</summary>
    private JobHandle ScheduleBake(MeshCollider collider, Mesh? mesh, out BakedMesh? baked)
    {
        baked = null;
        if (!UseBakeJob || mesh is null || mesh.IsDisposed || mesh.VertexCount == 0)
        {
            return default;
        }

        baked = new BakedMesh();
        return BakeChain.Schedule(new BakeMeshJob { Vertices = mesh.Vertices, Indices = mesh.Triangles, Convex = collider.Convex || _convex, Result = baked });
    }

    /// <summary>The boxes in mesh space, or the collider off when the grid has no solid cell.</summary>
    private void Apply(CompoundBoxCollider collider, NativeList<VoxelBox> boxes)
    {
        int count = boxes.Length;
        if (_boxes.Length < count)
        {
            _boxes = new CompoundBox[Math.Max(count, _boxes.Length * 2)];
        }

        ReadOnlySpan<VoxelBox> source = boxes.AsSpan();
        for (int i = 0; i < count; i++)
        {
            _boxes[i] = source[i].ToCompoundBox(i);
        }

        collider.SetBoxes(_boxes.AsSpan(0, count));
        collider.Enabled = count > 0;
    }

    /// <summary>The mesh (cooked already or now), or the collider off when the mesh has no vertex.</summary>
    private void Apply(MeshCollider collider, Mesh? mesh, BakedMesh? baked)
    {
        if (mesh is null || mesh.IsDisposed || mesh.VertexCount == 0)
        {
            collider.Enabled = false;
            return;
        }

        collider.SetMesh(baked?.Data ?? PhysicsMeshData.Bake(mesh.VertexSpan, mesh.IndexSpan, collider.Convex || _convex));
        collider.Enabled = true;
    }

    private void CancelPendingColliderUpdate()
    {
        if (_colliderUpdateCts is null)
        {
            return;
        }

        _colliderUpdateCts.Cancel();
        _colliderUpdateCts.Dispose();
        _colliderUpdateCts = null;
    }

    private static void Clear(Collider collider)
    {
        switch (collider)
        {
            case CompoundBoxCollider boxes:
                boxes.ClearBoxes();
                break;
            case MeshCollider mesh:
                mesh.ClearMesh();
                break;
        }
    }
}
