/*
 * Polls a control's focus and swaps its graphic's outline between a highlight and the look saved
 * at start, writing only when the state flips.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

/// <summary>
/// Shows which control holds the keyboard and gamepad focus: a bright, thicker outline on its graphic while the
/// focus is visible, its own outline otherwise.
/// </summary>
public sealed class FocusHighlight : Component, IUpdatable
{
    private static readonly Color FocusOutline = new(1f, 0.85f, 0.3f, 1f);
    private const float FocusOutlineDistance = 4f;

    private UISelectable? _selectable;
    private UIElement? _graphic;
    private Color _restColor;
    private float _restDistance;
    private bool _shown;

    protected override void OnStart()
    {
        _selectable = GetComponent<UISelectable>();
        _graphic = _selectable?.TargetGraphic ?? GetComponent<UIElement>();
        if (_graphic is null) return;
        // Read once, so an outline that other code sets later is overwritten when the highlight
        // ends.
        _restColor = _graphic.OutlineColor;
        _restDistance = _graphic.OutlineDistance;
    }

    public void Update()
    {
        if (_graphic is null || _selectable is null) return;
        var show = _selectable.IsFocused && UIEventSystem.FocusVisible;
        if (show == _shown) return;
        _shown = show;
        _graphic.OutlineColor = show ? FocusOutline : _restColor;
        _graphic.OutlineDistance = show ? FocusOutlineDistance : _restDistance;
    }

    protected override void OnDisable()
    {
        // _shown turns true only after OnStart saved the outline, so unset rest values never reach
        // the graphic.
        if (!_shown || _graphic is null) return;
        // Cleared so that Update applies the highlight again if the component is re-enabled while
        // still focused.
        _shown = false;
        _graphic.OutlineColor = _restColor;
        _graphic.OutlineDistance = _restDistance;
    }
}
