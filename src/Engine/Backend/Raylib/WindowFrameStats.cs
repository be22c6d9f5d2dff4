namespace Engine.Backend.Raylib;

/// <summary>
/// What the last presented frame cost the window: the time in the draw calls (3-D and screens, the screens'
/// share of it apart), the time in
/// the buffer swap (where a software renderer finishes its rasterising), the sound mixing, and what was drawn;
/// the debris' and the mesh uploads' shares of the draw calls apart too.
/// </summary>
public readonly record struct WindowFrameStats(double DrawMs, double UiMs, double SwapMs, double AudioMs, int MeshDraws, long Triangles, int Particles, int Uploads)
{
    /// <summary>Writing, sending and drawing the debris cubes.</summary>
    public double ParticleMs { get; init; }

    /// <summary>Sorting and sending meshes that changed.</summary>
    public double UploadMs { get; init; }

    /// <summary>Whether the still scene came from the picture kept of the frame before.</summary>
    public bool Cached { get; init; }
}
