namespace Engine.Backend.Raylib;

/// <summary>
/// What the last presented frame cost the window: the time in the draw calls (3-D and screens, the screens'
/// share of it apart), the time in
/// the buffer swap (where a software renderer finishes its rasterising), the sound mixing, and what was drawn.
/// </summary>
public readonly record struct WindowFrameStats(double DrawMs, double UiMs, double SwapMs, double AudioMs, int MeshDraws, long Triangles, int Particles, int Uploads);
