namespace Nimbrel.Engine.UI;

/// <summary>
/// Receives presses: the nearest handler at or above the hit element gets the press, its release, and a click when
/// the release also lands on it. A drag taken over by another handler (a scroll view) cancels the click.
/// </summary>
public interface IPointerPressHandler
{
    /// <summary>The pointer went down over the object.</summary>
    void OnPointerDown(UIPointer pointer);

    /// <summary>The pointer that pressed the object went up, wherever it is, or its press was taken over by a drag.</summary>
    void OnPointerUp(UIPointer pointer) { }

    /// <summary>The pointer went down and up on the object.</summary>
    void OnPointerClick(UIPointer pointer) { }
}
