using System;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Arranges the active children that have a rect in a column (<see cref="UIVerticalLayout"/>, from the top) or a row
/// (<see cref="UIHorizontalLayout"/>, from the left), each keeping its own length along the axis, with
/// <see cref="Spacing"/> between them and <see cref="Padding"/> inside. Across the axis children are stretched to the
/// group (default) or placed by <see cref="CrossAlignment"/>. With <see cref="FitToContent"/> the group's own length
/// follows its children. Applied every frame before input, deepest groups first; <see cref="LayoutNow"/> applies it at once.
/// </summary>
public abstract class UILayoutGroup : Component
{
    internal int CachedDepth;

    /// <summary>Gap between neighbours, in reference units.</summary>
    public float Spacing { get; set; }

    /// <summary>Inner margins.</summary>
    public UIPadding Padding { get; set; }

    /// <summary>Stretch children across the axis to fill the group less its padding; true by default.</summary>
    public bool StretchChildren { get; set; } = true;

    /// <summary>Placement across the axis when children are not stretched.</summary>
    public UILayoutAlignment CrossAlignment { get; set; } = UILayoutAlignment.Center;

    /// <summary>Resize the group along its axis to hold exactly its children and padding.</summary>
    public bool FitToContent { get; set; }

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool IsVertical { get; }

    /// <summary>Arranges the children now.</summary>
    public void LayoutNow() => Apply();

    internal void Apply()
    {
        if (!IsActiveAndEnabled) return;
        var self = GetComponent<RectTransform>();
        if (self is null) return;
        var pad = Padding;
        var vertical = IsVertical;
        var cursor = vertical ? pad.Top : pad.Left;
        var placed = 0;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.Rect;
            if (child is null) continue;
            if (placed > 0) cursor += Spacing;
            cursor += vertical ? PlaceInColumn(child, cursor, pad) : PlaceInRow(child, cursor, pad);
            placed++;
        }

        if (!FitToContent) return;
        var total = cursor + (vertical ? pad.Bottom : pad.Right);
        var size = self.Size;
        var current = vertical ? size.Y : size.X;
        if (MathF.Abs(total - current) < 0.001f) return;
        var grow = total - current;
        self.SizeDelta += vertical ? new Vector2(0f, grow) : new Vector2(grow, 0f);
    }

    private float PlaceInColumn(RectTransform child, float fromTop, UIPadding pad)
    {
        var h = child.AnchorMin.Y == child.AnchorMax.Y ? child.SizeDelta.Y : child.Size.Y;
        var w = child.AnchorMin.X == child.AnchorMax.X ? child.SizeDelta.X : child.Size.X;
        var pivot = child.Pivot;
        float x, anchorX;
        if (StretchChildren)
        {
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(1f, 1f);
            child.SizeDelta = new Vector2(-(pad.Left + pad.Right), h);
            x = pad.Left - (pad.Left + pad.Right) * pivot.X;
        }
        else
        {
            anchorX = CrossAlignment switch { UILayoutAlignment.Start => 0f, UILayoutAlignment.End => 1f, _ => 0.5f };
            child.AnchorMin = new Vector2(anchorX, 1f);
            child.AnchorMax = new Vector2(anchorX, 1f);
            child.SizeDelta = new Vector2(w, h);
            x = CrossAlignment switch
            {
                UILayoutAlignment.Start => pad.Left + w * pivot.X,
                UILayoutAlignment.End => -pad.Right - w + w * pivot.X,
                _ => (pad.Left - pad.Right) * 0.5f - w * 0.5f + w * pivot.X,
            };
        }
        child.AnchoredPosition = new Vector2(x, -fromTop - h * (1f - pivot.Y));
        return h;
    }

    private float PlaceInRow(RectTransform child, float fromLeft, UIPadding pad)
    {
        var h = child.AnchorMin.Y == child.AnchorMax.Y ? child.SizeDelta.Y : child.Size.Y;
        var w = child.AnchorMin.X == child.AnchorMax.X ? child.SizeDelta.X : child.Size.X;
        var pivot = child.Pivot;
        float y;
        if (StretchChildren)
        {
            child.AnchorMin = new Vector2(0f, 0f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = new Vector2(w, -(pad.Top + pad.Bottom));
            y = pad.Bottom - (pad.Top + pad.Bottom) * pivot.Y;
        }
        else
        {
            var anchorY = CrossAlignment switch { UILayoutAlignment.Start => 1f, UILayoutAlignment.End => 0f, _ => 0.5f };
            child.AnchorMin = new Vector2(0f, anchorY);
            child.AnchorMax = new Vector2(0f, anchorY);
            child.SizeDelta = new Vector2(w, h);
            y = CrossAlignment switch
            {
                UILayoutAlignment.Start => -pad.Top - h + h * pivot.Y,
                UILayoutAlignment.End => pad.Bottom + h * pivot.Y,
                _ => (pad.Bottom - pad.Top) * 0.5f - h * 0.5f + h * pivot.Y,
            };
        }
        child.AnchoredPosition = new Vector2(fromLeft + w * pivot.X, y);
        return w;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UIEventSystem.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => UIEventSystem.Unregister(this);
}
