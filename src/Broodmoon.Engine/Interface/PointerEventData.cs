using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>What the pointer did, handed to the pointer hooks. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object under the pointer (the topmost element hit), if any.</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the current press.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object being dragged.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>When false, dragging starts on the first movement instead of after the drag threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>A hook may mark the event used; nothing in the engine reads it.</summary>
    public bool used { get; set; }

    public void Use() => used = true;
}
