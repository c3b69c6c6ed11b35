namespace Nimbrel.Engine.UI;

/// <summary>
/// Told when Escape or gamepad B is pressed while the focus is on the object or below it: the nearest handler at
/// or above the focused selectable. <see cref="UIEventSystem.OnCancel"/> is raised as well, focus or not.
/// </summary>
public interface ICancelHandler
{
    /// <summary>The cancel input went down.</summary>
    void OnCancel();
}
