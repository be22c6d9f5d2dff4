using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick.Monster;

/// <summary>
/// Draws the death ray as one segment from its own place to where the ray strikes, with the hit effect
/// (sparks and a burn mark) at the struck point. Without a line of its own it makes one from its authored
/// colour and width, so a data template needs no material.
/// </summary>
public sealed class LaserLineRenderer : Behaviour
{
    private static readonly string MainTexProperty = "_MainTex";
    private static readonly string NoiseProperty = "_Noise";

    private LineRenderer? _laser;
    private ParticleSystem[] _effects = [];
    private Vector4 _length = new(1f, 1f, 1f, 1f);
    private bool _laserSaver;
    private bool _isEnabled = true;
    private bool _prepared;

    public GameObject? HitEffect { get; set; }

    /// <summary>The child that is the hit effect when none is set.</summary>
    public string HitEffectName { get; set; } = "HitEffect";

    public float HitOffset { get; set; } = 0.05f;

    public bool UseLaserRotation { get; set; }

    public float MainTextureLength { get; set; } = 1f;

    public float NoiseTextureLength { get; set; } = 1f;

    public ColorF BeamColor { get; set; } = new(1f, 0.2f, 0.15f, 1f);

    public ColorF BeamEndColor { get; set; } = new(1f, 0.75f, 0.3f, 1f);

    public float BeamWidth { get; set; } = 0.35f;

    public LineRenderer? Line => _laser;

    public bool IsEnabled => _isEnabled;

    /// <summary>The texture scales the next update applies: main x, main y, noise x, noise y.</summary>
    public Vector4 Length => _length;

    public void SetActive(bool state)
    {
        if (state == _isEnabled)
        {
            return;
        }

        _isEnabled = state;
        Prepare();
        if (_laser is not null)
        {
            _laser.Enabled = state;
        }

        if (!state)
        {
            DisablePrepare();
        }

        GameObject.SetActive(state);
    }

    public void SetHit(Vector3 point, Vector3 normal)
    {
        if (!TryUpdateLaser(point) || HitEffect is null)
        {
            return;
        }

        HitEffect.Transform.Position = point + (normal * HitOffset);
        if (UseLaserRotation)
        {
            HitEffect.Transform.Rotation = Transform.Rotation;
        }
        else if (normal.LengthSquared() > 1e-8f)
        {
            HitEffect.Transform.LookAt(point + normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        }

        foreach (var effect in _effects)
        {
            if (!effect.IsPlaying && effect.IsActiveAndEnabled)
            {
                effect.Play();
            }
        }
    }

    public void SetMiss(Vector3 end)
    {
        if (TryUpdateLaser(end) && HitEffect is not null)
        {
            HitEffect.Transform.Position = end;
        }
    }

    public bool TryUpdateLaser(Vector3 end)
    {
        var start = Transform.Position;
        if (Vector3.DistanceSquared(start, end) > 1e-8f)
        {
            Transform.LookAt(end, MathF.Abs(Vector3.Normalize(end - start).Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        }

        Prepare();
        if (_laser is null || !_isEnabled)
        {
            return false;
        }

        if (_laser.SharedMaterial is { } material)
        {
            material.SetTextureScale(MainTexProperty, new Vector2(_length.X, _length.Y));
            material.SetTextureScale(NoiseProperty, new Vector2(_length.Z, _length.W));
        }

        var distance = Vector3.Distance(start, end);
        _length.X = MainTextureLength * distance;
        _length.Z = NoiseTextureLength * distance;
        _laser.SetLine(start, end);
        if (!_laser.Enabled && !_laserSaver)
        {
            _laser.Enabled = true;
            _laserSaver = true;
        }

        return true;
    }

    public void DisablePrepare()
    {
        foreach (var effect in _effects)
        {
            if (effect.IsPlaying)
            {
                effect.Stop();
            }
        }
    }

    protected override void Start() => Prepare();

    /// <summary>Done at the first need rather than on waking, so effects that their own components build on waking are found.</summary>
    private void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;
        _laser = GetComponent<LineRenderer>() ?? CreateLine();
        HitEffect ??= FindChild(HitEffectName);
        _effects = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        DisablePrepare();
    }

    private LineRenderer CreateLine()
    {
        var line = GameObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.StartWidth = BeamWidth;
        line.EndWidth = BeamWidth * 0.6f;
        line.StartColor = BeamColor;
        line.EndColor = BeamEndColor;
        line.SharedMaterial = new Material(Shader.Unlit, $"{Name} beam") { Color = BeamColor };
        return line;
    }

    private GameObject? FindChild(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }
        }

        return null;
    }
}
