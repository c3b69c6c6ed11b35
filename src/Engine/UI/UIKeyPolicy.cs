namespace Nimbrel.Engine.UI;

/// <summary>
/// Which keys confirm and which inputs move the focus for the controls under the object it sits on. The nearest
/// enabled policy above the focused control decides (with nothing focused, the one above the control a direction
/// would focus first); without any, every key works. A screen drawn over a live arena uses
/// <see cref="OverLiveRun"/>, so the keys that steer and dash the player never choose anything by accident.
/// </summary>
public sealed class UIKeyPolicy : Component
{
    public UISubmitKeys SubmitKeys { get; set; } = UISubmitKeys.All;

    public UINavigationKeys NavigationKeys { get; set; } = UINavigationKeys.All;

    /// <summary>
    /// Whether a pointer press on a backdrop or empty space leaves the keyboard focus showing, so the player still
    /// sees what Enter would confirm; by default any press hides it.
    /// </summary>
    public bool KeepFocusOnEmptyPress { get; set; }

    /// <summary>Enter and gamepad A confirm, only the d-pad moves the focus (Space dashes, WASD, arrows and the stick steer).</summary>
    public static UIKeyPolicy OverLiveRun() => new()
    {
        SubmitKeys = UISubmitKeys.Enter | UISubmitKeys.GamepadA,
        NavigationKeys = UINavigationKeys.DPad,
        KeepFocusOnEmptyPress = true,
    };

    /// <summary>Every key, as a menu outside a run has it; placed under an <see cref="OverLiveRun"/> one it lifts it again.</summary>
    public static UIKeyPolicy AllKeys() => new();

    /// <summary>The policy that governs <paramref name="selectable"/>: the nearest enabled one on it or above it.</summary>
    public static UIKeyPolicy? For(UISelectable? selectable) => For(selectable?.Transform);

    /// <summary>The nearest enabled policy on <paramref name="transform"/> or above it.</summary>
    public static UIKeyPolicy? For(Transform? transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UIKeyPolicy>() is { Enabled: true } policy) return policy;
        }
        return null;
    }

    /// <summary>Whether <paramref name="key"/> may confirm <paramref name="selectable"/>.</summary>
    public static bool AllowsSubmit(UISelectable? selectable, UISubmitKeys key) =>
        ((For(selectable)?.SubmitKeys ?? UISubmitKeys.All) & key) != 0;

    /// <summary>Whether <paramref name="source"/> may move the focus from (or to) <paramref name="selectable"/>.</summary>
    public static bool AllowsNavigation(UISelectable? selectable, UINavigationKeys source) =>
        ((For(selectable)?.NavigationKeys ?? UINavigationKeys.All) & source) != 0;

    /// <summary>Whether a press on nothing under <paramref name="transform"/> keeps the focus showing.</summary>
    public static bool KeepsFocusOnEmptyPress(Transform? transform) => For(transform)?.KeepFocusOnEmptyPress ?? false;
}
