using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using Nimbrel.Engine.InputSystem;

namespace NimbrelGame.Desktop.Demo;

/// <summary>
/// State of the demo's controls in reference pixels: a button that plays a blip, a volume slider, and a bar that
/// fills over time. Mouse and the first touch both drive it. It also starts a quiet looping tone, so looping music
/// and one-shots are both heard.
/// </summary>
internal sealed class DemoPanel : Component, IUpdatable
{
    public static readonly Rect ButtonRect = new(120, 900, 340, 100);
    public static readonly Rect SliderRect = new(600, 936, 520, 28);
    public static readonly Rect BarRect = new(1260, 932, 560, 36);

    private AudioClip? _blip;
    private bool _dragging;

    /// <summary>Slider position, 0..1; it sets the master volume.</summary>
    public float SliderValue { get; private set; } = 0.65f;

    /// <summary>Bar fill, 0..1.</summary>
    public float BarFill { get; private set; } = 0.4f;

    public int ClickCount { get; private set; }

    public bool IsButtonHovered { get; private set; }

    public bool IsButtonPressed { get; private set; }

    protected override void OnStart()
    {
        _blip = DemoSounds.Blip();
        var music = GameObject.AddComponent(new AudioSource { Clip = DemoSounds.Drone(), Loop = true, Volume = 0.25f });
        music.Play();
        Audio.MasterVolume = SliderValue;
    }

    public void Update()
    {
        BarFill = (BarFill + Time.DeltaTime * 0.12f) % 1f;
        var (position, down, held) = Pointer();
        IsButtonHovered = ButtonRect.Contains(position);
        IsButtonPressed = IsButtonHovered && held;
        if (down && IsButtonHovered)
        {
            ClickCount++;
            BarFill = 0f;
            Audio.PlayOneShot(_blip, 0.8f);
        }

        if (down && SliderRect.Inflate(16f).Contains(position)) _dragging = true;
        if (!held) _dragging = false;
        if (_dragging)
        {
            SliderValue = Math.Clamp((position.X - SliderRect.X) / SliderRect.Width, 0f, 1f);
            Audio.MasterVolume = SliderValue;
        }
    }

    private static (Vector2 Position, bool Down, bool Held) Pointer()
    {
        var touches = Input.Touches;
        if (touches.Count > 0)
        {
            var t = touches[0];
            return (t.Position, t.Phase == TouchPhase.Began, t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary);
        }

        return (Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0));
    }
}
