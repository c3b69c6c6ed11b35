namespace Nimbrel.Engine.UI;

/// <summary>Receives mouse-wheel movement over the object: the nearest handler at or above the hit element.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel moved by <paramref name="notches"/> (positive away from the user).</summary>
    void OnScroll(UIPointer pointer, float notches);
}
