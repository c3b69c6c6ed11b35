using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;

namespace Nimbrel.Engine.Tests.UI;

/// <summary>
/// A headless host with one canvas on a screen of a chosen size, a few builders for UI objects, and pointer verbs
/// in screen pixels. Positions given to the builders are reference units from the canvas centre (y up).
/// </summary>
internal sealed class UiFixture : System.IDisposable
{
    private UiFixture(int width, int height)
    {
        Host = TestHost.Empty();
        Host.Runtime.Screen.SetSize(width, height);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Host.Frames();
    }

    public TestHost Host { get; }

    public Canvas Canvas { get; }

    public InputState Input => Host.Input;

    public static UiFixture Create(int width = 1920, int height = 1080) => new(width, height);

    public UIImage Image(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var image = new GameObject(name, parent ?? Canvas.Transform).AddComponent<UIImage>();
        image.RectTransform.AnchoredPosition = centre;
        image.RectTransform.SizeDelta = size;
        return image;
    }

    public UIButton Button(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var image = Image(name, centre, size, parent);
        return image.GameObject.AddComponent<UIButton>();
    }

    /// <summary>The screen pixel of a reference point given from the canvas centre.</summary>
    public Vector2 Screen(Vector2 fromCentre) => Canvas.CanvasToScreen(Canvas.Size * 0.5f + fromCentre);

    public void MouseTo(Vector2 fromCentre)
    {
        Input.SetMousePosition(Screen(fromCentre));
        Host.Frames();
    }

    public void MouseDown(Vector2 fromCentre)
    {
        Input.SetMousePosition(Screen(fromCentre));
        Input.SetMouseButton(0, true);
        Host.Frames();
    }

    public void MouseUp(Vector2 fromCentre)
    {
        Input.SetMousePosition(Screen(fromCentre));
        Input.SetMouseButton(0, false);
        Host.Frames();
    }

    public void Click(Vector2 fromCentre)
    {
        MouseDown(fromCentre);
        MouseUp(fromCentre);
    }

    public void Touch(int id, Vector2 fromCentre, TouchPhase phase)
    {
        Input.SetTouches(new[] { new TouchPoint(id, Screen(fromCentre), phase) });
        Host.Frames();
    }

    /// <summary>Presses a key for one frame and leaves it up for the next, so taps in a row each count.</summary>
    public void Tap(Key key)
    {
        Host.Tap(key);
        Host.Frames(2);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it gets as "name.event".</summary>
internal sealed class PointerLog : Component, IPointerHoverHandler, IPointerPressHandler
{
    public List<string> Events { get; set; } = new();

    public void OnPointerEnter(UIPointer pointer) => Events.Add(GameObject.Name + ".enter");

    public void OnPointerExit(UIPointer pointer) => Events.Add(GameObject.Name + ".exit");

    public void OnPointerDown(UIPointer pointer) => Events.Add(GameObject.Name + ".down");

    public void OnPointerUp(UIPointer pointer) => Events.Add(GameObject.Name + ".up");

    public void OnPointerClick(UIPointer pointer) => Events.Add(GameObject.Name + ".click");
}
