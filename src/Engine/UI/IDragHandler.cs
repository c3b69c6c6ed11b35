namespace Nimbrel.Engine.UI;

/// <summary>
/// Receives drags: the nearest handler at or above the element hit by the press. The drag begins once the pointer
/// has moved <see cref="UIEventSystem.DragThresholdPixels"/> (or at once when <see cref="UseDragThreshold"/> is false).
/// </summary>
public interface IDragHandler
{
    /// <summary>False to start dragging on the press itself (sliders, joysticks).</summary>
    bool UseDragThreshold => true;

    /// <summary>The drag began.</summary>
    void OnBeginDrag(UIPointer pointer) { }

    /// <summary>The pointer moved during the drag.</summary>
    void OnDrag(UIPointer pointer);

    /// <summary>The drag ended (the pointer went up).</summary>
    void OnEndDrag(UIPointer pointer) { }
}
