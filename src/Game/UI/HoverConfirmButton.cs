using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

/// <summary>
/// Tells whether a press on a button was meant: a mouse press counts only after the pointer has rested on the
/// button for <see cref="hoverRequired"/> real seconds, a touch always counts. A click that arrives without a
/// pointer (a keyboard or gamepad confirm on the focused button) counts too.
/// </summary>
public sealed class HoverConfirmButton : Component, IUpdatable, IPointerHoverHandler, IPointerPressHandler
{
    public float hoverRequired = 0.25f;

    private float _hoverTime;
    private bool _confirmed;
    private long _pointerUpFrame = -1;

    /// <summary>Real seconds the pointer has rested on the button; −1 while it is outside.</summary>
    public float HoverTime => _hoverTime;

    public void OnPointerEnter(UIPointer pointer) => _hoverTime = 0f;

    public void OnPointerExit(UIPointer pointer) => _hoverTime = -1f;

    public void OnPointerDown(UIPointer pointer) => _confirmed = pointer.IsTouch || _hoverTime >= hoverRequired;

    public void OnPointerUp(UIPointer pointer) => _pointerUpFrame = Time.FrameCount;

    public void Update()
    {
        if (_hoverTime >= 0f) _hoverTime += Time.UnscaledDeltaTime;
    }

    /// <summary>Whether the click being handled was meant; the flag is used up by reading it.</summary>
    public bool ConsumeClick()
    {
        // Pointer clicks arrive on the frame of the release; anything else came from the focus.
        var fromPointer = _pointerUpFrame == Time.FrameCount;
        var confirmed = !fromPointer || _confirmed;
        _confirmed = false;
        return confirmed;
    }
}
