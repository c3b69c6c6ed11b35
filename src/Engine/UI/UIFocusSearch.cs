using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Picks where the focus goes from a selectable: its explicit neighbour, or the reachable selectable that lies most
/// nearly ahead in the pressed direction (score = distance along the direction ÷ squared distance, so near and
/// straight ahead wins over far or off to the side).
/// </summary>
internal static class UIFocusSearch
{
    public static UISelectable? Find(UISelectable from, UIMoveDirection direction)
    {
        switch (from.Navigation)
        {
            case UINavigationMode.None:
                return null;
            case UINavigationMode.Explicit:
                var target = direction switch
                {
                    UIMoveDirection.Up => from.SelectOnUp,
                    UIMoveDirection.Down => from.SelectOnDown,
                    UIMoveDirection.Left => from.SelectOnLeft,
                    UIMoveDirection.Right => from.SelectOnRight,
                    _ => null,
                };
                return target is { CanHoldFocus: true } ? target : null;
            case UINavigationMode.Horizontal when direction is UIMoveDirection.Up or UIMoveDirection.Down:
            case UINavigationMode.Vertical when direction is UIMoveDirection.Left or UIMoveDirection.Right:
                return null;
        }

        var dir = direction switch
        {
            UIMoveDirection.Up => Vector2.UnitY,
            UIMoveDirection.Down => -Vector2.UnitY,
            UIMoveDirection.Left => -Vector2.UnitX,
            UIMoveDirection.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero || !TryCentre(from, out var origin)) return null;

        var state = UIEventSystem.State;
        var list = state.Selectables;
        UISelectable? best = null;
        var bestScore = float.NegativeInfinity;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s == from || s.Navigation == UINavigationMode.None || !s.CanHoldFocus || !TryCentre(s, out var centre)) continue;
            var v = centre - origin;
            var along = Vector2.Dot(dir, v);
            if (along <= 0f) continue;
            var score = along / v.LengthSquared();
            if (score <= bestScore || !state.Navigator.IsReachable(s)) continue;
            best = s;
            bestScore = score;
        }
        return best;
    }

    /// <summary>The centre in screen pixels with y flipped up, so all canvases share one space.</summary>
    private static bool TryCentre(UISelectable s, out Vector2 centre)
    {
        centre = default;
        var rect = s.RectTransformOrNull;
        var canvas = rect?.Canvas;
        if (rect is null || canvas is null) return false;
        var screen = canvas.CanvasToScreen(rect.CanvasRect.Center);
        centre = new Vector2(screen.X, -screen.Y);
        return true;
    }
}
