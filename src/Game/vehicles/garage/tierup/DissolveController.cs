using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using VoxelEngine;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// Swaps a vehicle's materials for dissolve copies and drives their dissolve amount each frame, then gives the
/// vehicle its own materials back. The copies keep the original's colours and carry the mesh's bounds, from
/// which the noise is sized so every part burns through in about the same number of patches.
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

    /// <summary>The glowing band's width, in the noise's 0..1 range.</summary>
    public float EdgeWidth { get; set; } = 0.08f;

    public ColorF EdgeColor { get; set; } = new(1f, 0.62f, 0.12f);

    /// <summary>Noise patches across the largest side of each mesh.</summary>
    public float PatchesAcross { get; set; } = 7f;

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
            copy.Shader = Shader.Dissolve;
            copy.SetFloat(Shader.EdgeWidthProperty, EdgeWidth);
            copy.SetColor(Shader.EdgeColorProperty, EdgeColor);
            var across = 1f;
            if (renderer.Filter?.SharedMesh is { } mesh)
            {
                var bounds = mesh.Bounds;
                SetCorner(copy, "Min", bounds.Min);
                SetCorner(copy, "Max", bounds.Max);
                var size = bounds.Max - bounds.Min;
                across = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            }

            copy.SetFloat(Shader.NoiseScaleProperty, PatchesAcross / MathF.Max(across, 1e-3f));

            if (shared is not null)
            {
                copy.SetFloat("_Emission", shared.GetFloat("_Emission"));
            }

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
                material.SetFloat(Shader.DissolveAmountProperty, amount);
            }
        }
    }
}
