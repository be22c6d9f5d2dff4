using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using VoxelEngine;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// Swaps a vehicle's materials for dissolve copies and drives their dissolve amount each frame, then gives the
/// vehicle its own materials back. The copies carry the mesh's bounds and the original's emission for a
/// dissolve shader; until the backend has one, the amount also fades the copy's alpha, so the vehicle
/// melts away as a fade.
/// </summary>
public sealed class DissolveController : Behaviour
{
    public const string TracksMaterialName = "DefaultTracks";

    private readonly List<(MeshRenderer Renderer, Material? Shared)> _renderers = [];
    private bool _isActive;

    public Material? CarDissolveMaterial { get; set; }

    public Material? WheelsDissolveMaterial { get; set; }

    public Material? TracksDissolveMaterial { get; set; }

    /// <summary>0 whole, 1 gone. Moved towards <see cref="TargetAmount"/> at <see cref="Speed"/> per second of game time.</summary>
    public float DissolveAmount { get; set; }

    public float TargetAmount { get; set; }

    public float Speed { get; set; } = 1f;

    public GameObject? TargetObject { get; private set; }

    public bool IsActive => _isActive;

    public void SetTargetObject(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        TargetObject = target;
        foreach (var renderer in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var shared = renderer.SharedMaterial;
            _renderers.Add((renderer, shared));
            var template = shared?.Name == TracksMaterialName ? TracksDissolveMaterial
                : renderer.GameObject.GetComponent<VoxelsContainer>() is not null ? CarDissolveMaterial
                : WheelsDissolveMaterial;
            var copy = template is not null ? new Material(template) : shared is not null ? new Material(shared) : new Material();
            copy.Name = $"{shared?.Name ?? "Vehicle"} (dissolve)";
            if (renderer.Filter?.SharedMesh is { } mesh)
            {
                var bounds = mesh.Bounds;
                SetCorner(copy, "Min", bounds.Min);
                SetCorner(copy, "Max", bounds.Max);
            }

            if (shared is not null)
            {
                copy.SetFloat("_Emission", shared.GetFloat("_Emission"));
            }

            copy.RenderQueue = Material.TransparentQueue;
            renderer.SharedMaterial = copy;
        }

        _isActive = true;
        Apply();
    }

    public void Clear()
    {
        _isActive = false;
        foreach (var (renderer, shared) in _renderers)
        {
            if (renderer.IsAlive)
            {
                renderer.SharedMaterial = shared;
            }
        }

        _renderers.Clear();
        TargetObject = null;
    }

    protected override void Update()
    {
        if (!_isActive)
        {
            return;
        }

        DissolveAmount = MoveTowards(DissolveAmount, TargetAmount, Speed * World.Time.DeltaTime);
        Apply();
    }

    protected override void OnDestroy() => Clear();

    private static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + (MathF.Sign(target - value) * step);

    private static void SetCorner(Material material, string corner, Vector3 value)
    {
        material.SetFloat($"_X{corner}", value.X);
        material.SetFloat($"_Y{corner}", value.Y);
        material.SetFloat($"_Z{corner}", value.Z);
    }

    private void Apply()
    {
        var amount = Math.Clamp(DissolveAmount, 0f, 1f);
        foreach (var (renderer, _) in _renderers)
        {
            if (renderer.IsAlive && renderer.SharedMaterial is { } material)
            {
                material.SetFloat("_DissolveAmount", amount);
                material.SetFloat("_Alpha", 1f - amount);
            }
        }
    }
}
