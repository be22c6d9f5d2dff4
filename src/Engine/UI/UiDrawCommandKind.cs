namespace Engine.UI;

public enum UiDrawCommandKind
{
    /// <summary>A run of triangles from <see cref="UiDrawList.Vertices"/> with one texture (or plain white).</summary>
    Triangles,

    /// <summary>A line of text in one style.</summary>
    Text,

    /// <summary>Restricts drawing to a rectangle (intersected with any clip already in force).</summary>
    PushClip,

    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}
