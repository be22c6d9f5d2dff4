namespace Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Nine pieces: the sprite's border stays unstretched, the middle stretches.</summary>
    Sliced,

    /// <summary>A part of the picture by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
