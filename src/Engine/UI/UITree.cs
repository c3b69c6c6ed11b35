using System.Numerics;

namespace Nimbrel.Engine.UI;

/// <summary>Walks of the UI hierarchy that several UI types share: frames, group gates and handler lookup.</summary>
internal static class UITree
{
    /// <summary>The highest canvas at or above <paramref name="t"/>, or null.</summary>
    public static Canvas? RootCanvas(Transform t)
    {
        Canvas? root = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c is not null) root = c;
        }
        return root;
    }

    /// <summary>The frame of <paramref name="t"/>: the root canvas's frame at the top, the screen outside any canvas.</summary>
    public static UIFrame ResolveFrame(Transform t)
    {
        if (t.GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) return canvas.Frame;
        if (t.Parent is null)
        {
            var screen = Canvas.ScreenSize;
            var root = new UIFrame(new Rect(0f, 0f, screen.X, screen.Y), Matrix3x2.Identity);
            return RectTransform.ResolveChild(root, t);
        }
        return RectTransform.ResolveChild(ResolveFrame(t.Parent), t);
    }

    /// <summary>The product of the alphas of the enabled canvas groups at or above <paramref name="t"/>.</summary>
    public static float GroupAlpha(Transform t)
    {
        var alpha = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true }) alpha *= g.Alpha;
        }
        return alpha;
    }

    /// <summary>False when an enabled canvas group at or above <paramref name="t"/> is not interactable.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true, Interactable: false }) return false;
        }
        return true;
    }

    /// <summary>True when <paramref name="node"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsInSubtree(Transform? node, Transform ancestor)
    {
        for (var p = node; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a live component of type <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandlerObject<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>
    /// Moves <paramref name="go"/> after its siblings, in place: it is neither detached nor re-attached, so no
    /// enable or disable hook runs and no list of the scene changes.
    /// </summary>
    public static void BringToFront(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.Transform.SetAsLastSibling();
    }
}
