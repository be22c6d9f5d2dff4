using Engine.Core;

namespace Halvrick.Sound;

/// <summary>Marks what a surface is made of, for the sound designer's own use; the game's code does not read it.</summary>
public sealed class MaterialTypeSound : Component
{
    public enum EMaterialType
    {
        Empty = 0,
        Road = 1,
        Wood = 2,
        Stone = 3,
        Steel = 4,
    }

    public EMaterialType Material { get; set; } = EMaterialType.Empty;
}
