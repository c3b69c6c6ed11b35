namespace Nimbrel.Engine.UI;

/// <summary>
/// Told when a pointer starts and stops being over the object or any of its descendants (a finger only while it
/// touches). Implement on a component of a UI object.
/// </summary>
public interface IPointerHoverHandler
{
    /// <summary>The pointer moved over the object.</summary>
    void OnPointerEnter(UIPointer pointer);

    /// <summary>The pointer left the object (or was lifted).</summary>
    void OnPointerExit(UIPointer pointer);
}
