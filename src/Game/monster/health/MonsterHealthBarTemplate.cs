using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvrick.Core.Levels;
using Halvrick.UI;

namespace Halvrick.Monster;

/// <summary>
/// The bar above the monster: a dark frame, the pale burn layer and the red front layer, each layer growing
/// from the bar's left end so that a scale of v along x shows v of the bar.
/// </summary>
public static class MonsterHealthBarTemplate
{
    public const float Width = 9f;
    public const float Height = 0.7f;

    /// <summary>How far above the monster's highest part the bar floats.</summary>
    public static readonly Vector3 DefaultOffset = new(0f, 9f, 0f);

    public static CodeTemplate Create() => new("MonsterHealthBar", root =>
    {
        var healthBar = root.AddComponent<MonsterHealthBar>();
        healthBar.Offset = DefaultOffset;
        var barObject = new GameObject("Bar", root.Transform, root.World);
        var bar = barObject.AddComponent<BurnProgressBar>();
        bar.BurnCooldown = 0.6f;
        bar.BurnDuration = 0.5f;
        Box(barObject.Transform, "Frame", new Vector3(-(Width / 2f) - 0.15f, 0f, 0.05f), new Vector3(Width + 0.3f, Height + 0.3f, 0.1f), new Color32(30, 24, 28, 255));
        bar.ProgressBurnImage = Layer(barObject.Transform, "Burn", -0.03f, new Color32(250, 214, 120, 255));
        bar.ProgressImage = Layer(barObject.Transform, "Front", -0.06f, new Color32(214, 40, 48, 255));
        healthBar.ProgressBar = bar;
    });

    private static Transform Layer(Transform parent, string name, float z, Color32 color)
    {
        var pivot = new GameObject(name, parent, parent.World);
        pivot.Transform.LocalPosition = new Vector3(-Width / 2f, 0f, z);
        Box(pivot.Transform, name + "Fill", Vector3.Zero, new Vector3(Width, Height, 0.02f), color);
        return pivot.Transform;
    }

    /// <summary>A box whose left face sits at <paramref name="leftCentre"/>.</summary>
    private static void Box(Transform parent, string name, Vector3 leftCentre, Vector3 size, Color32 color)
    {
        var go = new GameObject(name, parent, parent.World);
        go.Transform.LocalPosition = leftCentre;
        var builder = new MeshBuilder();
        builder.AddBox(Matrix4x4.CreateTranslation(size.X / 2f, 0f, 0f), size, color);
        go.AddComponent<MeshFilter>().Mesh = builder.ToMesh(name);
        go.AddComponent<MeshRenderer>().Material = new Material(Shader.Unlit, name);
    }
}
