using Engine.Core;
using Halvrick.Monster;

namespace Game.Tests.Levels;

/// <summary>
/// A monster part whose voxel record is just its voxel count, so saved damage can be written and read
/// back without voxel data. Its first frame readies it unless told never to; a restore can be held back
/// or made to fail.
/// </summary>
public sealed class FakeMonsterPart : Behaviour, IMonsterPart
{
    private bool _ready;

    public event Action<IMonsterPart>? IntegrityChanged;

    public int Voxels { get; set; } = 100;

    public bool NeverReady { get; set; }

    public bool FailRestore { get; set; }

    /// <summary>When set, a restore ends only when this completes.</summary>
    public TaskCompletionSource? HoldRestore { get; set; }

    public int DirtyMarks { get; private set; }

    public bool IsInitialized => _ready;

    public bool IsCollapsed { get; private set; }

    public int InitialVoxelsCount { get; private set; }

    public int VoxelsCount => Voxels;

    public float CollapsePercentsThresh { get; set; } = 0.5f;

    public static byte[] Record(int voxels) => BitConverter.GetBytes(voxels);

    public byte[] SerializeVoxels() => Record(Voxels);

    public async Task Deserialize(byte[]? bytes, bool rebuildMesh, bool updateMeshFilter)
    {
        if (bytes is not { Length: > 0 })
        {
            return;
        }

        if (HoldRestore is { } hold)
        {
            await hold.Task;
        }

        if (FailRestore)
        {
            throw new InvalidDataException($"{Name} cannot read its record");
        }

        Voxels = BitConverter.ToInt32(bytes);
    }

    public void MarkCollapsed() => IsCollapsed = true;

    public void MarkDirty()
    {
        DirtyMarks++;
        IntegrityChanged?.Invoke(this);
    }

    protected override void Start()
    {
        if (!NeverReady)
        {
            InitialVoxelsCount = Voxels;
            _ready = true;
        }
    }
}
