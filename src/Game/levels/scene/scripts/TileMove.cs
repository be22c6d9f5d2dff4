using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick;

/// <summary>
/// Scrolls the texture of one of its renderer's materials and cycles that material's hue: conveyor floors,
/// flowing screens, glowing strips. It works on a copy of the material made the first time it is switched
/// on, so the other objects drawn with the authored material stay as they are.
/// </summary>
public sealed class TileMove : Behaviour
{
    public const float ColorChangeSpeedMultiplier = 0.01f;
    public const float RandomColorChangeSpeedMultiplier = 0.0001f;
    public const string ChangeColorGroup = "ChangeColor/ChangeColor";

    private bool _initialized;
    private Renderer? _renderer;
    private Material? _material;
    private ColorF _originalColor;
    private float _minHue;
    private float _maxHue;

    /// <summary>The place of the material among its renderer's materials.</summary>
    public int MaterialID { get; set; }

    public string TileShaderMapName { get; set; } = "_MainTex";

    /// <summary>Texture widths per second along each axis.</summary>
    public Vector2 SpeedUV { get; set; }

    public bool ChangeColor { get; set; } = true;

    /// <summary>Walks the hue round the whole circle instead of back and forth between the two colours' hues.</summary>
    public bool RandomColor { get; set; }

    public ColorF Color_1 { get; set; } = ColorF.Red;

    public ColorF Color_2 { get; set; } = ColorF.Blue;

    public string ShaderColorName { get; set; } = "_BaseColor";

    public float ChangeColorSpeed { get; set; }

    public bool IgnoreMaterialAlpha { get; set; }

    public bool CanBeRemovedFromUpdate => false;

    /// <summary>This object's own copy of the material, once made.</summary>
    public Material? Material => _material;

    public void Init()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        _renderer = GetComponent<Renderer>();
        var materials = _renderer?.Materials ?? [];
        if (MaterialID < 0 || MaterialID >= materials.Length || materials[MaterialID] is not { } shared)
        {
            Log.Warning($"{Name}: the tile mover finds no material {MaterialID} on its renderer; it does nothing");
            ChangeColor = false;
            return;
        }

        _material = new Material(shared);
        materials[MaterialID] = _material;
        _renderer!.Materials = materials;
        if (!_material.HasProperty(ShaderColorName))
        {
            ChangeColor = false;
            return;
        }

        _originalColor = _material.GetColor(ShaderColorName);
        if (!RandomColor)
        {
            var a = ColorF.RgbToHsv(Color_1).H;
            var b = ColorF.RgbToHsv(Color_2).H;
            _minHue = MathF.Min(a, b);
            _maxHue = MathF.Max(a, b);
        }
    }

    protected override void OnEnable() => Init();

    protected override void Update()
    {
        if (_material is null)
        {
            return;
        }

        var t = World.Time.TimeSinceStart;
        if (Vector2.DistanceSquared(SpeedUV, Vector2.Zero) >= 1e-10f)
        {
            _material.SetTextureOffset(TileShaderMapName, new Vector2(Scroll(t, SpeedUV.X), Scroll(t, SpeedUV.Y)));
        }

        if (ChangeColor && ChangeColorSpeed != 0f)
        {
            ShiftHue(t);
        }
    }

    private static float Scroll(float t, float speed) => (speed >= 0f ? 1f : -1f) * MathX.Repeat(t * MathF.Abs(speed), 1f);

    private void ShiftHue(float t)
    {
        var (h, s, v) = ColorF.RgbToHsv(_material!.GetColor(ShaderColorName));
        h = RandomColor
            ? MathX.Repeat(h + (ChangeColorSpeed * RandomColorChangeSpeedMultiplier), 1f)
            : _minHue + ((_maxHue - _minHue) * MathX.PingPong(t * ChangeColorSpeed * ColorChangeSpeedMultiplier, 1f));
        var color = ColorF.HsvToRgb(h, s, v, clamp: false);
        _material.SetColor(ShaderColorName, color with { A = IgnoreMaterialAlpha ? 1f : _originalColor.A });
    }
}
