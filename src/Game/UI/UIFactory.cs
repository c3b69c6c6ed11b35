using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

/// <summary>Builds the menus' widgets in the shared look: canvases, panels, labels, buttons and sliders.</summary>
internal static class UIFactory
{
    /// <summary>A root canvas on the 1920 × 1080 reference screen, width and height weighted equally.</summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>An empty rect object under <paramref name="parent"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, UIAnchor anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.Place(anchor, position, size);
        return rect;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>A solid-colour image.</summary>
    public static UIImage Image(Transform parent, string name, UIAnchor anchor, Vector2 position, Vector2 size, Color color)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var image = rect.GameObject.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    /// <summary>A card: a solid panel with a thin accent outline.</summary>
    public static UIImage Card(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Image(parent, name, UIAnchor.Center, position, size, color);
        image.OutlineColor = MenuStyle.CardEdge;
        image.OutlineDistance = 2f;
        return image;
    }

    /// <summary>A label that does not catch clicks.</summary>
    public static UIText Text(Transform parent, string name, string text, UIAnchor anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, UITextAnchor alignment = UITextAnchor.MiddleCenter, bool bold = false)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var label = rect.GameObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RaycastTarget = false;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        return label;
    }

    /// <summary>
    /// A button with a centred label, the hover scale and the appear guard. The label is the child "Text".
    /// </summary>
    public static UIButton Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color,
        float fontSize = MenuStyle.ButtonTextSize, UIAnchor anchor = UIAnchor.Center)
    {
        var image = Image(parent, name, anchor, position, size, color);
        image.OutlineColor = new Color(0.5f, 0.85f, 1f, 0.35f);
        image.OutlineDistance = 1.5f;
        var button = image.GameObject.AddComponent<UIButton>();
        button.IgnoreSubmitFor = MenuStyle.AppearGuardSeconds;
        button.Colors = FocusColors;
        var text = Text(image.Transform, "Text", label, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, fontSize, MenuStyle.TextBright, bold: true);
        text.RectTransform.Stretch(8f, 4f, 8f, 4f);
        image.GameObject.AddComponent<ButtonHoverScale>();
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static UIText? LabelOf(UIButton? button) => button?.Transform.Find("Text")?.GameObject.GetComponent<UIText>();

    /// <summary>A horizontal slider with a track, a fill and a handle.</summary>
    public static UISlider Slider(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var track = Image(parent, name, UIAnchor.Center, position, size, new Color(0.06f, 0.14f, 0.24f, 1f));
        track.OutlineColor = MenuStyle.CardEdge;
        var slider = track.GameObject.AddComponent<UISlider>();
        slider.Colors = FocusColors;
        slider.IgnoreSubmitFor = MenuStyle.AppearGuardSeconds;
        var fill = Image(track.Transform, "Fill", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, MenuStyle.Accent.WithAlpha(0.85f));
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var handleArea = Fill(track.Transform, "HandleArea");
        var handle = Image(handleArea.Transform, "Handle", UIAnchor.Center, Vector2.Zero, new Vector2(22f, size.Y + 16f), MenuStyle.TextBright);
        handle.RaycastTarget = false;
        slider.TrackRect = track.RectTransform;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.KeyStep = 0.05f;
        return slider;
    }

    /// <summary>Focus shows clearly on dark buttons: a bright tint instead of the default slight dim.</summary>
    public static UIColorBlock FocusColors => new(
        Color.White,
        Color.White,
        new Color(0.78f, 0.78f, 0.78f, 1f),
        Color.White,
        new Color(0.6f, 0.6f, 0.6f, 0.55f));
}
