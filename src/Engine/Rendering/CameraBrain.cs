using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Sits on a real <see cref="Camera"/> and puts it where the live virtual camera says, blending when the
/// live one changes, and adds the shake of the impulses it hears. Driven by the camera director after
/// the behaviours' late updates, so targets have moved for the frame.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? _live;
    private CameraBlendDefinition _blend;
    private VirtualCamera? _blendFrom;
    private CameraState _blendFromState;
    private float _blendElapsed;
    private bool _blending;
    private CameraState _lastState;
    private bool _hasState;

    /// <summary>The blend where the custom table has no entry.</summary>
    public CameraBlendDefinition DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    public CameraBlendSettings? CustomBlends { get; set; }

    /// <summary>Blends and damping run in real time when set, in game time otherwise.</summary>
    public bool IgnoreTimeScale { get; set; }

    public bool ListenToImpulses { get; set; } = true;

    public float ImpulseGain { get; set; } = 1f;

    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    public CameraBlendInfo? ActiveBlend => _blending && _live is not null ? new CameraBlendInfo(_blendFrom, _live, _blend, _blendElapsed) : null;

    /// <summary>The pose the camera was given last, shake included.</summary>
    public CameraState CurrentState { get; private set; }

    /// <summary>Raised when the live camera changes: the new one, then the one before (none at the first).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? LiveCameraChanged;

    /// <summary>The blend from one camera to another: the custom table's entry, else the default.</summary>
    public CameraBlendDefinition FindBlend(VirtualCamera? from, VirtualCamera to)
    {
        if (from is null)
        {
            return CameraBlendDefinition.Cut;
        }

        return CustomBlends is { } table && table.TryFind(from.Name, to.Name, out var custom) ? custom : DefaultBlend;
    }

    public bool IsCameraLive(VirtualCamera camera) => camera == _live || (_blending && camera == _blendFrom);

    internal void Tick(CameraDirector director, float unscaledDelta, float scaledDelta)
    {
        var dt = IgnoreTimeScale ? unscaledDelta : scaledDelta;
        var live = director.FindLive();
        if (live != _live && live is not null)
        {
            SwitchTo(live);
        }

        if (_live is null)
        {
            return;
        }

        var state = _live.State;
        if (_blending)
        {
            _blendElapsed += dt;
            var from = _blendFrom is { IsAlive: true } f ? f.State : _blendFromState;
            state = CameraState.Lerp(from, state, new CameraBlendInfo(_blendFrom, _live, _blend, _blendElapsed).Weight);
            state = state with { Position = _live.BlendClearOfObstacles(state.Position) };
            if (_blendElapsed >= _blend.Time)
            {
                _blending = false;
                _blendFrom = null;
            }
        }

        _lastState = state;
        _hasState = true;
        if (ListenToImpulses)
        {
            var shake = director.ImpulseAt(state.Position) * ImpulseGain;
            if (shake != Vector3.Zero)
            {
                state = state with { Position = _live.ShakeClearOfObstacles(state.Position, shake) };
            }
        }

        CurrentState = state;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = state.FieldOfView;
        }
    }

    protected internal override void OnEnable() => CameraDirector.Of(World).Register(this);

    protected internal override void OnDisable() => CameraDirector.Of(World).Unregister(this);

    private void SwitchTo(VirtualCamera live)
    {
        var previous = _live;
        var blend = FindBlend(previous, live);
        if (previous is null || blend.IsCut || !_hasState)
        {
            _blending = false;
            _blendFrom = null;
        }
        else
        {
            // Interrupting a blend starts the new one from where the view is now, not from either camera.
            _blendFrom = _blending ? null : previous;
            _blendFromState = _lastState;
            _blend = blend;
            _blendElapsed = 0f;
            _blending = true;
        }

        _live = live;
        try
        {
            LiveCameraChanged?.Invoke(live, previous);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A live-camera listener of {this}");
        }
    }
}
