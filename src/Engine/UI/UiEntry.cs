using Engine.Mathematics;

namespace Engine.UI;

/// <summary>One step of a frame's user interface in drawing order: a graphic with what the groups above it say, or a clip boundary.</summary>
internal readonly record struct UiEntry(UiDrawCommandKind Kind, Graphic? Graphic, float Alpha, bool Hittable, Rect? Clip);
