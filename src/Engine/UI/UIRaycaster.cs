using System.Collections.Generic;
using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Finds the element a pointer hits: the last one drawn (so the top-most) among the shown raycast targets whose
/// rect holds the point, looking through the canvases from the top one down. Subtrees under a canvas group that
/// does not block raycasts, and the parts of a masked subtree outside its mask, are passed over; so are fully
/// transparent elements (alpha of colour, state tint and canvas groups at 0) unless they hit even then.
/// </summary>
internal static class UIRaycaster
{
    public static UIElement? Raycast(List<Canvas> sortedCanvases, Vector2 screen)
    {
        for (var i = sortedCanvases.Count - 1; i >= 0; i--)
        {
            var canvas = sortedCanvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = Visit(canvas.Transform, canvas.Frame, canvas.ScreenToCanvas(screen), 1f, null);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static UIElement? Visit(Transform t, in UIFrame frame, Vector2 point, float alpha, UIElement? best)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return best;
        var rect = go.Rect;
        if (rect is not null)
        {
            if (rect.Group is { IsActiveAndEnabled: true } group)
            {
                if (!group.BlocksRaycasts) return best;
                alpha *= group.Alpha;
            }

            if (rect.Element is { } element && element.IsShown && element.RaycastTarget)
            {
                var c = element.Color * element.StateTint;
                if ((element.HitsWhenTransparent || c.A * alpha > 0f) && frame.ContainsCanvasPoint(point)) best = element;
            }

            if (rect.Mask is { IsActiveAndEnabled: true } && !frame.ContainsCanvasPoint(point)) return best;
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // PERF: a leaf that takes no pointer input (labels, damage numbers) can never be hit, so its frame is not
            // worked out; a crowded fight keeps a hundred such leaves under the HUD.
            if (child.ChildList.Count == 0 && !CanBeHit(child.GameObject)) continue;
            var childFrame = RectTransform.ResolveChild(frame, child);
            best = Visit(child, childFrame, point, alpha, best);
        }
        return best;
    }

    private static bool CanBeHit(GameObject go) =>
        go.Rect?.Element is { RaycastTarget: true, IsShown: true } && go.ActiveInHierarchy;
}
