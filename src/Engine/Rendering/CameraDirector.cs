using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The virtual-camera system of a world: it updates every active virtual camera, then lets each brain
/// pick its live camera and place its real camera, and keeps the camera shakes in progress.
/// </summary>
public sealed class CameraDirector : IEngineModule
{
    private readonly World _world;
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private readonly List<ImpulseEvent> _impulses = [];
    private readonly RandomSource _phases = new();
    private long _activations;
    private float _impulseTime;
    private VirtualCamera[] _buffer = [];

    public CameraDirector(World world) => _world = world;

    public int Order => ModuleOrder.Cameras;

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    public int ActiveImpulseCount => _impulses.Count;

    public static CameraDirector Of(World world) => world.GetOrAddModule(static w => new CameraDirector(w));

    /// <summary>The highest priority active virtual camera; on equal priority the one activated last.</summary>
    public VirtualCamera? FindLive()
    {
        VirtualCamera? best = null;
        foreach (var c in _cameras)
        {
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationSequence > best.ActivationSequence))
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>The sum of the shakes in progress as felt at a point.</summary>
    public Vector3 ImpulseAt(Vector3 position)
    {
        var sum = Vector3.Zero;
        foreach (var e in _impulses)
        {
            sum += e.DisplacementAt(position, _impulseTime);
        }

        return sum;
    }

    public void LateUpdate()
    {
        var time = _world.Time;
        _impulseTime += time.FrameDeltaTime;
        // By hand: a predicate over the clock would be a new closure every frame.
        for (var i = _impulses.Count - 1; i >= 0; i--)
        {
            if (_impulses[i].IsOver(_impulseTime))
            {
                _impulses.RemoveAt(i);
            }
        }

        var count = _cameras.Count;
        if (_buffer.Length < count)
        {
            _buffer = new VirtualCamera[Math.Max(count, _buffer.Length * 2)];
        }

        _cameras.CopyTo(_buffer);
        for (var i = 0; i < count; i++)
        {
            var c = _buffer[i];
            _buffer[i] = null!;
            try
            {
                c.UpdateState(time.FrameDeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Updating {c}");
            }
        }

        foreach (var brain in _brains.ToArray())
        {
            try
            {
                brain.Tick(this, time.UnscaledDeltaTime, time.FrameDeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Updating {brain}");
            }
        }
    }

    internal long Register(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }

        return ++_activations;
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    internal void AddImpulse(ImpulseDefinition definition, Vector3 position, Vector3 velocity)
    {
        if (definition.Duration <= 0f || velocity == Vector3.Zero)
        {
            return;
        }

        _impulses.Add(new ImpulseEvent(definition, position, velocity, _impulseTime, _phases.Range(0f, 2f * MathF.PI)));
    }
}
