using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>
/// Grows the vehicle by <see cref="TargetScale"/> over <see cref="Duration"/> seconds and keeps it grown until
/// disposed, when it shrinks back at once. The joints' anchors are held at their values throughout, so the
/// vehicle's jointed parts stay where they were fitted.
/// </summary>
public sealed class ScaleEffector : Behaviour, IDisposable
{
    public const float Duration = 0.3f;

    private Vector3 _initialScale;
    private Joint[] _joints = [];
    private Vector3[] _anchors = [];
    private float _progress;
    private bool _growing;
    private bool _done;

    public float TargetScale { get; set; } = 1.1f;

    /// <summary>The scale the vehicle had when the effector was added: what disposal restores, grown or not.</summary>
    public Vector3 InitialScale => _initialScale;

    public void Dispose()
    {
        if (!IsAlive)
        {
            return;
        }

        Transform.LocalScale = _initialScale;
        RestoreAnchors();
        GameObject.Destroy(this);
    }

    protected override void Awake()
    {
        // Taken at creation rather than at the first frame: a bonus removed before its growth began must
        // not shrink the vehicle to nothing.
        _initialScale = Transform.LocalScale;
    }

    protected override void Start()
    {
        _joints = [.. GameObject.GetComponentsInChildren<Joint>().Where(j => j.Enabled)];
        _anchors = [.. _joints.Select(j => j.Anchor)];
        _initialScale = Transform.LocalScale;
        _progress = 0f;
        _growing = true;
        Step();
    }

    protected override void Update()
    {
        if (_growing && !_done)
        {
            Step();
        }
    }

    private void Step()
    {
        var target = _initialScale * TargetScale;
        if (_progress > 1f)
        {
            Transform.LocalScale = target;
            RestoreAnchors();
            _done = true;
            return;
        }

        _progress += World.Time.DeltaTime / Duration;
        Transform.LocalScale = _initialScale + ((target - _initialScale) * Math.Clamp(_progress, 0f, 1f));
        RestoreAnchors();
    }

    private void RestoreAnchors()
    {
        for (var i = 0; i < _joints.Length; i++)
        {
            if (_joints[i].IsAlive)
            {
                _joints[i].Anchor = _anchors[i];
            }
        }
    }
}
