using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>What a pointer event is about: where (reference pixels of the canvas, y up), which button, and which widgets.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer: -1 the mouse, 100 and up the scripted presses of <see cref="UISystem.Press"/>.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is, in reference pixels of the canvas it is over (origin bottom-left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer is in window pixels (origin top-left, y down).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Movement since the last event of this pointer, in reference pixels (y up).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down, in reference pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The button this event is about.</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>Wheel notches this frame (y positive: scroll up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The widget hit under the pointer (the raycast target), or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press, or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>True while a drag is under way.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while releasing the button here would still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>True once a handler marked the event as dealt with.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as dealt with.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
