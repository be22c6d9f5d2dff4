using Engine.Rendering;

namespace Engine.Backend.Raylib;

/// <summary>Draws the 3-D part of a frame: meshes, particles, lines.</summary>
internal sealed class RaylibRenderer3D : IDisposable
{
    public void Draw(RenderFrame frame)
    {
    }

    public void Dispose()
    {
    }
}
