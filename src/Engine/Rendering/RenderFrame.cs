using Engine.Mathematics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>Everything one frame draws, gathered by the engine and handed to the platform.</summary>
public sealed class RenderFrame
{
    public ColorF ClearColor { get; set; } = new(0.45f, 0.65f, 0.9f);

    public UiDrawList Ui { get; } = new();

    /// <summary>The cameras, in the order they draw (ascending depth).</summary>
    public List<CameraView> Views { get; } = [];

    /// <summary>Index of the main camera's view in <see cref="Views"/>, or -1.</summary>
    public int MainViewIndex { get; set; } = -1;

    public CameraView? MainView => MainViewIndex >= 0 && MainViewIndex < Views.Count ? Views[MainViewIndex] : null;

    public FrameLight Light { get; set; }

    public FrameEnvironment Environment { get; set; }

    /// <summary>Visible sub-meshes; opaque and transparent together, the backend sorts.</summary>
    public List<MeshDraw> Meshes { get; } = [];

    public List<ParticleDraw> Particles { get; } = [];

    public List<ParticleInstance> ParticleInstances { get; } = [];

    public List<LineDraw> Lines { get; } = [];

    public List<LinePoint> LinePoints { get; } = [];

    public void Clear()
    {
        Ui.Clear();
        Views.Clear();
        MainViewIndex = -1;
        Light = default;
        Meshes.Clear();
        Particles.Clear();
        ParticleInstances.Clear();
        Lines.Clear();
        LinePoints.Clear();
    }
}
