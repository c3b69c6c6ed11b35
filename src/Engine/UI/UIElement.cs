using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Base of everything a UI tree draws (<see cref="UIImage"/>, <see cref="UIText"/>): colour, visibility, whether
/// pointers can hit it, an optional outline and drop shadow. Its rect is the object's <see cref="UI.RectTransform"/>,
/// added when the element is created if missing. A hidden element draws nothing and is not hit, but its children are
/// unaffected; deactivate the object to hide a subtree. The drawn colour is <see cref="Color"/> × <see cref="StateTint"/>
/// with the alphas of enclosing <see cref="CanvasGroup"/>s multiplied in.
/// </summary>
public abstract class UIElement : Component
{
    private RectTransform? _rect;

    /// <summary>Base colour (a sprite is multiplied by it).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplier set by a selectable for its hover, press and disabled looks; white otherwise.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Whether the element draws and can be hit.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// Whether pointers hit this element (and stop at it). A label inside a button usually does not. A fully
    /// transparent element is not hit; an invisible touch area is a <see cref="UIRaycastZone"/>.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour of a four-way outline drawn behind the element; transparent means none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline distance in reference units.</summary>
    public float OutlineDistance { get; set; } = 2f;

    /// <summary>Colour of a drop shadow drawn behind the element; transparent means none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in reference units (y up, so a negative y falls below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>The element's rect.</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Active, enabled and visible.</summary>
    public bool IsShown => IsActiveAndEnabled && Visible;

    /// <summary>The colour as drawn: base × state tint, alpha × the alphas of every enclosing canvas group.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color * StateTint;
            return c.WithAlpha(c.A * UITree.GroupAlpha(Transform));
        }
    }

    /// <summary>True for elements that are hit even with a colour or group alpha of 0.</summary>
    internal virtual bool HitsWhenTransparent => false;

    /// <inheritdoc />
    protected internal override void OnCreate() => RectTransform.Element = this;

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (_rect is not null && _rect.Element == this) _rect.Element = null;
    }
}
