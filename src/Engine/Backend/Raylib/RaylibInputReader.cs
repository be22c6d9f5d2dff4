using Engine.Input;

namespace Engine.Backend.Raylib;

/// <summary>Reads keyboard, mouse and touch from Raylib into the engine's snapshot.</summary>
internal sealed class RaylibInputReader
{
    public void Poll(RawInputState state)
    {
        state.KeysDown.Clear();
    }
}
