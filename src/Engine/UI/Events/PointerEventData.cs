using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// What one pointer (the mouse, id -1, or a finger by its touch id) is doing, handed to every pointer
/// handler. Positions are screen pixels with y up from the bottom-left corner.
/// </summary>
public sealed class PointerEventData(int pointerId)
{
    public int PointerId { get; } = pointerId;

    public MouseButton Button { get; internal set; } = MouseButton.Left;

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press, which gets the release and the click.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The hit object when the press happened, whether or not it took it.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes drags of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still counts as a click when released over the pressed object.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Drags start only after the pointer moves past the event system's threshold; a slider switches this off to follow at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }

    public bool IsUsed { get; private set; }

    public void Use() => IsUsed = true;

    internal void Reset() => IsUsed = false;
}
