namespace Nimbrel.Engine.UI;

/// <summary>Clips the drawing and hit testing of this object's descendants to its rect (a scroll view's viewport).</summary>
public sealed class UIRectMask : Component
{
    private RectTransform? _rect;

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _rect.Mask = this;
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (_rect is not null && _rect.Mask == this) _rect.Mask = null;
    }
}
